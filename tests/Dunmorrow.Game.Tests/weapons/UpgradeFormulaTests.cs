using Dunmorrow.Engine;
using Dunmorrow.Game.Weapons;
using Row = Dunmorrow.Game.Weapons.UpgradeManager.GrenadeStatUpgrade;

namespace Dunmorrow.Game.Tests.Weapons;

/// <summary>The upgrade curve language: exact single-precision values, number text, quirks and limits.</summary>
public sealed class UpgradeFormulaTests : IDisposable
{
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    public static TheoryData<string, float, float, int, float> BuiltInCurves => new()
    {
        { "(B + G * (L - 1)) * (1.01 ^ (L - 1))", 15f, 2f, 1, 15f },
        { "(B + G * (L - 1)) * (1.01 ^ (L - 1))", 15f, 2f, 2, 17.17f },
        { "(B + G * (L - 1)) * (1.01 ^ (L - 1))", 15f, 2f, 5, 23.933891f },
        { "(B + G * (L - 1)) * (1.01 ^ (L - 1))", 15f, 2f, 10, 36.09161f },
        { "MIN(B + G * (L - 1), 0.95)", 0f, 0.05f, 1, 0f },
        { "MIN(B + G * (L - 1), 0.95)", 0f, 0.05f, 5, 0.2f },
        { "MIN(B + G * (L - 1), 0.95)", 0f, 0.05f, 30, 0.95f },
        { "MAX(B / (1 + G * (L - 1)), 0.1)", 3f, 0.1f, 1, 3f },
        { "MAX(B / (1 + G * (L - 1)), 0.1)", 3f, 0.1f, 3, 2.5f },
        { "MAX(B / (1 + G * (L - 1)), 0.1)", 3f, 0.1f, 500, 0.1f },
        // LN(2) goes back into the text as 0.6931472; 1000 x (1 + 10 x that) in single precision is
        // 7931.4717, which is 7931.472 to seven digits (and 14862.9395 is 14862.94).
        { "B * (1 + G * LN(L + 1))", 1000f, 10f, 1, 7931.4717f },
        { "B * (1 + G * LN(L + 1))", 1000f, 10f, 3, 14862.9395f },
        { "B * (1 + G * (L - 1))", 1f, 0.1f, 4, 1.3f },
        { "B + G * (L - 1)", 3f, 1f, 3, 5f },
        // Whole words only: the B of ABS and the L of CEIL stay letters.
        { "ABS(B - 10) + CEIL(L / 2)", 4f, 0f, 3, 8f },
    };

    [Theory]
    [MemberData(nameof(BuiltInCurves))]
    public void The_curves_give_their_exact_single_precision_values(string formula, float b, float g, int l, float expected)
    {
        Assert.Equal(expected, Row.EvaluateAdvancedFormula(formula, l, b, g));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    public enum Logged { None, EmptyNumber, Unparsable, ExpressionError }

    public static TheoryData<string, float, Logged> Texts => new()
    {
        { "8-2-1", 5f, Logged.None },
        { "8/2/2", 2f, Logged.None },
        { "2^3*4", 32f, Logged.None },
        { "-2^2", 4f, Logged.None },                 // the sign belongs to the factor 2
        { "2*-3", -3f, Logged.EmptyNumber },         // 2 * (nothing) - 3
        { "10+-2", 8f, Logged.EmptyNumber },
        { "10--2", 8f, Logged.EmptyNumber },
        { "+5", 0f, Logged.EmptyNumber },
        { "(2)3", 2f, Logged.None },
        { "(2+3", 3f, Logged.EmptyNumber },          // "(2" has an empty inner text: 0 + 3
        { "2*(", 2f, Logged.None },                  // the unmatched "(" hides the * from the scan
        { "(", 0f, Logged.ExpressionError },
        { "ln(3)", 0f, Logged.EmptyNumber },         // function names are capitals only
        { "MAX()", 0f, Logged.None },
        { "MAX(1,,3)", 3f, Logged.None },
        { "SQRT(4,9)", 2f, Logged.None },            // the argument 4,9 reads as 4
        { "ROUND(2.5)", 2f, Logged.None },
        { "ROUND(3.5)", 4f, Logged.None },
        { "ROUND(-2.5)", -2f, Logged.None },
        { "7/0", float.PositiveInfinity, Logged.None },
        { "SQRT(-1)", 0f, Logged.EmptyNumber },      // NaN is written into the text and reads as nothing
        { ".5+5.", 5.5f, Logged.None },
        { "1.2.3", 0f, Logged.Unparsable },
        { "LN(MAX(3,2))", 1.098612f, Logged.None },  // the inner call first; LN(3) is written 1.098612
        { "MAX(LN(3),2)", 2f, Logged.None },
        { "2^3^2", 512f, Logged.None },              // powers group to the right
        { "LN(2", 0f, Logged.EmptyNumber },          // an unclosed call stays text
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Expressions_read_by_the_grammar_with_its_quirks(string text, float expected, Logged logged)
    {
        Assert.Equal(expected, Row.EvaluateMathExpression(text));
        var errors = log.Messages(LogLevel.Error);
        switch (logged)
        {
            case Logged.None:
                Assert.Empty(errors);
                break;
            case Logged.EmptyNumber:
                Assert.Contains("SafeParseFloat: Empty or null string", errors);
                break;
            case Logged.Unparsable:
                Assert.Contains("SafeParseFloat: Could not parse '1.2.3' as float", errors);
                break;
            case Logged.ExpressionError:
                Assert.Single(errors, e => e.StartsWith("Math expression error: '('", StringComparison.Ordinal));
                break;
        }
    }

    [Theory]
    [InlineData(15f, "15")]
    [InlineData(0.05f, "0.05")]
    [InlineData(1.5f, "1.5")]
    [InlineData(0.6931472f, "0.6931472")]
    [InlineData(12345678f, "12345680")]
    [InlineData(16777215f, "16777220")]       // 1677721|5 rounds up
    [InlineData(9999999.5f, "10000000")]      // a carry out of the first digit
    [InlineData(0.1f, "0.1")]
    [InlineData(-0.05f, "-0.05")]
    [InlineData(1e-10f, "0.0000000001")]
    [InlineData(1.2345678e-7f, "0.0000001234568")]
    [InlineData(3e20f, "300000000000000000000")]
    [InlineData(0f, "0")]
    [InlineData(float.NaN, "NaN")]
    [InlineData(float.PositiveInfinity, "Infinity")]
    [InlineData(float.NegativeInfinity, "-Infinity")]
    public void Numbers_go_into_a_formula_as_plain_decimals_of_at_most_seven_digits(float value, string text)
    {
        Assert.Equal(text, FormulaNumberText.Format(value));
    }

    [Fact]
    public void A_tiny_base_value_is_written_out_in_full_and_read_back()
    {
        // 1e-10 as "1E-10" would read as 1 (the grammar knows no exponent) and give 1 + 1 = 2.
        Assert.Equal(1e-10f + 1f, Row.EvaluateAdvancedFormula("B + G", 1, 1e-10f, 1f));
    }

    [Fact]
    public void A_result_that_is_no_finite_number_falls_back_to_the_linear_rule_with_a_warning()
    {
        // 3 / 0 is infinite; the linear rule gives 3 + 2 x (4 - 1) = 9.
        Assert.Equal(9f, Row.EvaluateAdvancedFormula("B / 0", 4, 3f, 2f));
        Assert.True(log.HasWarning("Result is not a finite number"));
        // 0 / 0 is not a number: the same.
        Assert.Equal(9f, Row.EvaluateAdvancedFormula("(B - B) / (G - G)", 4, 3f, 2f));
    }

    [Fact]
    public void A_finite_result_above_a_million_is_logged_and_kept()
    {
        Assert.Equal(2000000f, Row.EvaluateAdvancedFormula("B * 2", 1, 1000000f, 0f));
        Assert.True(log.HasError("FORMULA ERROR: Extremely high result!"));
    }

    [Fact]
    public void Formulas_over_the_length_or_nesting_limits_give_the_linear_rule_without_being_read()
    {
        string tooLong = "B" + string.Concat(Enumerable.Repeat(" + 0", Row.MaxFormulaLength / 4));
        Assert.True(tooLong.Length > Row.MaxFormulaLength);
        Assert.Equal(7f, Row.EvaluateAdvancedFormula(tooLong, 3, 5f, 1f));

        string tooDeep = new string('(', Row.MaxFormulaNesting + 1) + "B" + new string(')', Row.MaxFormulaNesting + 1);
        Assert.Equal(7f, Row.EvaluateAdvancedFormula(tooDeep, 3, 5f, 1f));
        Assert.Equal(2, log.Messages(LogLevel.Error).Count(e => e.StartsWith("Advanced formula evaluation error:", StringComparison.Ordinal)));

        string deepestAllowed = new string('(', Row.MaxFormulaNesting) + "B" + new string(')', Row.MaxFormulaNesting);
        Assert.Equal(5f, Row.EvaluateAdvancedFormula(deepestAllowed, 3, 5f, 1f));
    }

    [Theory]
    [InlineData("(", ")")]
    [InlineData("-", "")]
    [InlineData("1+", "")]
    [InlineData("LN(", ")")]
    public void Hostile_nesting_handed_to_the_grammar_ends_in_a_logged_zero_not_a_stack_overflow(string open, string close)
    {
        // 20000 levels need far more stack than a thread has: without the guard the process would end.
        const int levels = 20_000;
        string text = string.Concat(Enumerable.Repeat(open, levels)) + "1" + string.Concat(Enumerable.Repeat(close, levels));
        Assert.Equal(0f, Row.EvaluateMathExpression(text));
        Assert.True(log.HasError("Math expression error:"));
        Assert.Equal(3f, Row.EvaluateMathExpression("1+2")); // and the next evaluation starts afresh
    }

    [Fact]
    public void A_row_caches_by_level_base_and_growth_and_starts_over_when_its_formula_changes()
    {
        var row = new Row { growthPercent = 2f, growthFormula = "B + G * L" };
        Assert.Equal(14f, row.GetStatBonus(7, 0f));              // 0 + 2 x 7
        Assert.Equal(3f, row.GetStatBonus(0, 3f));               // level 0: the base, nothing cached
        Assert.Equal(3f, row.GetStatBonus(-2, 3f));
        Assert.Equal(1, row.CachedCount);

        row.growthPercent = 3f;                                  // G is part of the key
        Assert.Equal(21f, row.GetStatBonus(7, 0f));
        row.growthFormula = "B - G";                             // a new formula empties the cache
        Assert.Equal(-3f, row.GetStatBonus(7, 0f));
        Assert.Equal(1, row.CachedCount);

        row.growthFormula = "";                                  // empty: B + G x (L - 1)
        Assert.Equal(19f, row.GetStatBonus(7, 1f));
    }

    [Fact]
    public void A_full_cache_stops_growing_and_later_values_are_still_right()
    {
        var row = new Row { growthPercent = 1f, growthFormula = "B + G * (L - 1)" };
        for (int level = 1; level <= Row.MaxCacheEntries + 20; level++) Assert.Equal(level - 1f, row.GetStatBonus(level, 0f));
        Assert.Equal(Row.MaxCacheEntries, row.CachedCount);
        Assert.Equal(149f, row.GetStatBonus(150, 0f));
        Assert.Equal("Cache entries: 100, Valid: True, Formula: B + G * (L - 1)", row.GetCacheStats());
    }
}
