using System.Globalization;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Weapons;

public partial class UpgradeManager
{
    /// <summary>
    /// The formula grammar: sum, product, power and factor, each scanning its text from the right for
    /// its last operator at the top level (a ")" opens a level, a "(" closes it on the way left), so
    /// 8-2-1 is 5 and 8/2/2 is 2. All arithmetic is single precision; an operand that is missing or
    /// unreadable counts as 0 (with an error log) rather than failing the formula. Powers group to the
    /// right: 2^3^2 is 2^9.
    /// </summary>
    public sealed partial class GrenadeStatUpgrade
    {
        /// <summary>Nested grammar calls allowed on one evaluation. Every text within the formula limits
        /// stays far below it; it stops hostile text handed to the grammar directly before it can run
        /// the thread out of stack, which would end the process.</summary>
        public const int MaxRecursion = 1000;

        [ThreadStatic] private static int recursionDepth;

        private sealed class FormulaTooDeepException() : Exception("expression nested more than " + MaxRecursion.ToString(CultureInfo.InvariantCulture) + " levels deep");

        private static void Enter()
        {
            if (recursionDepth >= MaxRecursion) throw new FormulaTooDeepException();
            recursionDepth++;
        }

        /// <summary>Alias of the sum level.</summary>
        public static float ParseExpression(string expression) => ParseAddSubtract(expression);

        /// <summary>A "+" or "-" counts as an operator only where it is not the first character, so a
        /// leading sign is left for the factor.</summary>
        public static float ParseAddSubtract(string expression)
        {
            Enter();
            try
            {
                int depth = 0;
                for (int i = expression.Length - 1; i > 0; i--)
                {
                    char c = expression[i];
                    if (c == ')') depth++;
                    else if (c == '(') depth--;
                    else if (depth == 0 && (c == '+' || c == '-'))
                    {
                        float left = ParseAddSubtract(expression.Substring(0, i));
                        float right = ParseMultiplyDivide(expression.Substring(i + 1));
                        return c == '+' ? left + right : left - right;
                    }
                }

                return ParseMultiplyDivide(expression);
            }
            finally
            {
                recursionDepth--;
            }
        }

        /// <summary>Division by 0 gives an infinity (0/0 not-a-number), never an error.</summary>
        public static float ParseMultiplyDivide(string expression)
        {
            Enter();
            try
            {
                int depth = 0;
                for (int i = expression.Length - 1; i >= 0; i--)
                {
                    char c = expression[i];
                    if (c == ')') depth++;
                    else if (c == '(') depth--;
                    else if (depth == 0 && (c == '*' || c == '/'))
                    {
                        float left = ParseMultiplyDivide(expression.Substring(0, i));
                        float right = ParsePower(expression.Substring(i + 1));
                        return c == '*' ? left * right : left / right;
                    }
                }

                return ParsePower(expression);
            }
            finally
            {
                recursionDepth--;
            }
        }

        /// <summary>Splits at the first top-level "^" (found on the same right-to-left scan as the other
        /// levels): the factor before it raised to the power after it, which may hold further "^".</summary>
        public static float ParsePower(string expression)
        {
            Enter();
            try
            {
                int depth = 0, split = -1;
                for (int i = expression.Length - 1; i >= 0; i--)
                {
                    char c = expression[i];
                    if (c == ')') depth++;
                    else if (c == '(') depth--;
                    else if (depth == 0 && c == '^') split = i;
                }

                if (split < 0) return ParseFactor(expression);
                float b = ParseFactor(expression.Substring(0, split));
                float e = ParsePower(expression.Substring(split + 1));
                return MathF.Pow(b, e);
            }
            finally
            {
                recursionDepth--;
            }
        }

        /// <summary>
        /// A parenthesised sum (an unclosed "(" takes everything up to the last character), a negated
        /// factor, or the longest leading run of digits and points as a number; whatever follows a
        /// closed group or a number is ignored. A text that is only "(" fails.
        /// </summary>
        public static float ParseFactor(string expression)
        {
            Enter();
            try
            {
                if (expression.Length > 0 && expression[0] == '(')
                {
                    int depth = 1;
                    for (int i = 1; i < expression.Length; i++)
                    {
                        char c = expression[i];
                        if (c == '(') depth++;
                        else if (c == ')' && --depth == 0) return ParseAddSubtract(expression.Substring(1, i - 1));
                    }

                    if (expression.Length < 2) throw new FormatException("an opening parenthesis with nothing after it");
                    return ParseAddSubtract(expression.Substring(1, expression.Length - 2));
                }

                if (expression.Length > 0 && expression[0] == '-') return -ParseFactor(expression.Substring(1));

                int run = 0;
                while (run < expression.Length && (char.IsAsciiDigit(expression[run]) || expression[run] == '.')) run++;
                return SafeParseFloat(expression.Substring(0, run));
            }
            finally
            {
                recursionDepth--;
            }
        }

        /// <summary>One number in invariant notation; empty or unreadable text is 0 with an error log.</summary>
        public static float SafeParseFloat(string? text)
        {
            string trimmed = text?.Trim() ?? "";
            if (trimmed.Length == 0)
            {
                Log.Error("SafeParseFloat: Empty or null string");
                return 0f;
            }

            if (float.TryParse(trimmed, NumberStyles.Float, CultureInfo.InvariantCulture, out float value)) return value;
            Log.Error("SafeParseFloat: Could not parse '" + trimmed + "' as float");
            return 0f;
        }
    }
}
