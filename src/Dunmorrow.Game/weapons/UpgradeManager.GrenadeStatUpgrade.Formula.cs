using System.Globalization;
using System.Text;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Weapons;

public partial class UpgradeManager
{
    public sealed partial class GrenadeStatUpgrade
    {
        /// <summary>Longest formula text read. Designer curves are a line or two; the cap also bounds
        /// how long the substituted text and its recursive reading can get.</summary>
        public const int MaxFormulaLength = 256;

        /// <summary>Deepest nesting of parentheses read. The built-in curves need two levels; every
        /// level costs four nested grammar calls.</summary>
        public const int MaxFormulaNesting = 16;

        /// <summary>Function names, in the order of their replacement passes.</summary>
        public static readonly string[] FunctionNames = ["LN", "LOG", "SIN", "COS", "TAN", "SQRT", "ABS", "FLOOR", "CEIL", "ROUND", "MAX", "MIN"];

        private static readonly string[] FunctionOpeners = Array.ConvertAll(FunctionNames, static n => n + "(");

        private const string HighResultMessage = "FORMULA ERROR: Extremely high result!\nOriginal: '{0}'\nProcessed: '{1}'\nValues: B={2}, G={3}, L={4}\nResult: {5}";
        private const string NotFiniteMessage = "FORMULA ERROR: Result is not a finite number, using B + G * (L - 1)\nOriginal: '{0}'\nProcessed: '{1}'\nValues: B={2}, G={3}, L={4}\nResult: {5}";
        private const string FallbackMessage = "Advanced formula evaluation error:\nOriginal: '{0}'\nProcessed: '{1}'\nValues: B={2}, G={3}, L={4}\nError: {5}\nStack: {6}\nUsing fallback.";

        /// <summary>
        /// The formula's value for one level: B, G and L (each as a whole word) are replaced by their
        /// numbers, then the text is read as an expression. Never throws: a formula over the length or
        /// nesting limits, or a failing substitution, gives B + G x (L - 1) with an error log, and so
        /// does a result that is not a finite number (with a warning), since an infinite or undefined
        /// statistic would break the weapon that reads it. A finite result above 1000000 is logged and
        /// returned all the same.
        /// </summary>
        public static float EvaluateAdvancedFormula(string formula, int level, float baseValue, float growth)
        {
            formula ??= "";
            string processed = formula;
            try
            {
                string? problem = DescribeLimitProblem(formula);
                if (problem is not null) throw new FormatException(problem);
                processed = ReplaceWholeWord(processed, 'B', FormulaNumberText.Format(baseValue));
                processed = ReplaceWholeWord(processed, 'G', FormulaNumberText.Format(growth));
                processed = ReplaceWholeWord(processed, 'L', level.ToString(CultureInfo.InvariantCulture));
                float value = EvaluateMathExpression(processed);
                if (!float.IsFinite(value))
                {
                    Log.Warning(string.Format(CultureInfo.InvariantCulture, NotFiniteMessage, formula, processed, baseValue, growth, level, value));
                    return Linear(level, baseValue, growth);
                }

                if (value > 1000000f)
                    Log.Error(string.Format(CultureInfo.InvariantCulture, HighResultMessage, formula, processed, baseValue, growth, level, value));
                return value;
            }
            catch (Exception ex)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, FallbackMessage, formula, processed, baseValue, growth, level, ex.Message, ex.StackTrace));
                return Linear(level, baseValue, growth);
            }
        }

        /// <summary>Why a formula text is refused (too long, nested too deeply), or null when it is fine.</summary>
        public static string? DescribeLimitProblem(string formula)
        {
            if (formula.Length > MaxFormulaLength)
                return string.Format(CultureInfo.InvariantCulture, "formula of {0} characters, more than {1}", formula.Length, MaxFormulaLength);
            int depth = 0, deepest = 0;
            foreach (char c in formula)
            {
                if (c == '(') deepest = Math.Max(deepest, ++depth);
                else if (c == ')') depth--;
            }

            return deepest > MaxFormulaNesting
                ? string.Format(CultureInfo.InvariantCulture, "parentheses nested {0} deep, more than {1}", deepest, MaxFormulaNesting)
                : null;
        }

        private static float Linear(int level, float baseValue, float growth) => baseValue + growth * (level - 1);

        /// <summary>Every <paramref name="letter"/> that has no letter, digit or underscore on either
        /// side replaced: the B of ABS, the L of LN and CEIL, and the L of 2L stay.</summary>
        private static string ReplaceWholeWord(string text, char letter, string replacement)
        {
            StringBuilder? sb = null;
            int copied = 0;
            for (int i = 0; i < text.Length; i++)
            {
                if (text[i] != letter) continue;
                if (i > 0 && IsWordChar(text[i - 1])) continue;
                if (i + 1 < text.Length && IsWordChar(text[i + 1])) continue;
                sb ??= new StringBuilder(text.Length + replacement.Length * 2);
                sb.Append(text, copied, i - copied).Append(replacement);
                copied = i + 1;
            }

            if (sb is null) return text;
            sb.Append(text, copied, text.Length - copied);
            return sb.ToString();
        }

        private static bool IsWordChar(char c) => char.IsLetterOrDigit(c) || c == '_';

        /// <summary>
        /// One expression without variables: spaces removed, function calls replaced by their values,
        /// the rest read as a sum. Its failures become 0 with an error log. Text nested beyond what the
        /// grammar may recurse (see <see cref="MaxRecursion"/>) fails as a whole at the outermost call
        /// rather than piecemeal inside it.
        /// </summary>
        public static float EvaluateMathExpression(string expression)
        {
            string working = (expression ?? "").Replace(" ", "", StringComparison.Ordinal);
            bool outermost = recursionDepth == 0;
            try
            {
                Enter();
                try
                {
                    working = HandleFunctions(working);
                    return ParseAddSubtract(working);
                }
                finally
                {
                    recursionDepth--;
                }
            }
            catch (Exception ex) when (outermost || ex is not FormulaTooDeepException)
            {
                Log.Error("Math expression error: '" + working + "' - " + ex.Message);
                return 0f;
            }
        }

        /// <summary>
        /// Replaces the calls of each function in turn (LN first, MIN last) by their values written as
        /// plain decimals. An argument is a full expression, so calls nested in it are replaced first
        /// whatever the order of the names; a call without its closing ")" stays in the text.
        /// </summary>
        public static string HandleFunctions(string expression)
        {
            string text = expression;
            for (int f = 0; f < FunctionNames.Length; f++)
            {
                string name = FunctionNames[f];
                string opener = FunctionOpeners[f];
                int at = text.IndexOf(opener, StringComparison.Ordinal);
                while (at >= 0)
                {
                    int argumentStart = at + opener.Length;
                    int close = MatchingClose(text, argumentStart);
                    if (close < 0)
                    {
                        at = text.IndexOf(opener, at + 1, StringComparison.Ordinal);
                        continue;
                    }

                    string argument = text.Substring(argumentStart, close - argumentStart);
                    float value = name is "MAX" or "MIN"
                        ? ApplyMultiArgumentFunction(name, argument)
                        : ApplySingleArgumentFunction(name, EvaluateMathExpression(argument));
                    string call = text.Substring(at, close - at + 1);
                    text = text.Replace(call, FormulaNumberText.Format(value), StringComparison.Ordinal);
                    at = text.IndexOf(opener, StringComparison.Ordinal);
                }
            }

            return text;
        }

        /// <summary>The ")" that closes a call whose argument starts at <paramref name="start"/>, or -1.</summary>
        private static int MatchingClose(string text, int start)
        {
            int depth = 0;
            for (int i = start; i < text.Length; i++)
            {
                char c = text[i];
                if (c == '(') depth++;
                else if (c == ')')
                {
                    if (depth == 0) return i;
                    depth--;
                }
            }

            return -1;
        }

        /// <summary>The one-argument functions; an unknown name gives the argument back with a warning.
        /// ROUND sends halves to the even neighbour.</summary>
        public static float ApplySingleArgumentFunction(string functionName, float value)
        {
            switch (functionName.ToUpperInvariant())
            {
                case "LN": return MathF.Log(value);
                case "LOG": return MathF.Log10(value);
                case "SIN": return MathF.Sin(value);
                case "COS": return MathF.Cos(value);
                case "TAN": return MathF.Tan(value);
                case "SQRT": return MathF.Sqrt(value);
                case "ABS": return MathF.Abs(value);
                case "FLOOR": return MathF.Floor(value);
                case "CEIL": return MathF.Ceiling(value);
                case "ROUND": return MathF.Round(value, MidpointRounding.ToEven);
                default:
                    Log.Warning("Unknown function: " + functionName);
                    return value;
            }
        }

        /// <summary>MAX and MIN over the non-empty arguments; none at all gives 0.</summary>
        public static float ApplyMultiArgumentFunction(string functionName, string argumentText)
        {
            var values = new List<float>();
            foreach (string piece in SplitFunctionArguments(argumentText))
            {
                string trimmed = piece.Trim();
                if (trimmed.Length > 0) values.Add(EvaluateMathExpression(trimmed));
            }

            if (values.Count == 0) return 0f;
            string upper = functionName.ToUpperInvariant();
            bool max = upper == "MAX";
            if (!max && upper != "MIN")
            {
                Log.Warning("Unknown multi-argument function: " + functionName);
                return values[0];
            }

            float best = values[0];
            for (int i = 1; i < values.Count; i++)
            {
                if (max ? values[i] > best : values[i] < best) best = values[i];
            }

            return best;
        }

        /// <summary>The argument text cut at its top-level commas; empty pieces between commas are kept,
        /// an empty rest after the last comma is not.</summary>
        public static List<string> SplitFunctionArguments(string argumentText)
        {
            var pieces = new List<string>();
            int depth = 0, start = 0;
            for (int i = 0; i < argumentText.Length; i++)
            {
                char c = argumentText[i];
                if (c == '(') depth++;
                else if (c == ')') depth--;
                else if (c == ',' && depth == 0)
                {
                    pieces.Add(argumentText.Substring(start, i - start));
                    start = i + 1;
                }
            }

            if (start < argumentText.Length) pieces.Add(argumentText.Substring(start));
            return pieces;
        }
    }
}
