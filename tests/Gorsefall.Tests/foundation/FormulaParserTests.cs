/*
 * Fixes the grammar and the error behaviour of `StringParser.ParseDouble`, which computes a
 * formula text and asks a resolver for each `[n]` it meets. The tests cover operators, exact error
 * messages, calls to the resolver and resolvers that evaluate further formulas. These nested
 * evaluations must detect circles and still allow harmless repeats. The last tests feed in very
 * deep and random texts, which may be rejected only with a `FormatException`.
 */
using CustomUtility;

namespace Gorsefall.Tests.Foundation;

public class FormulaParserTests
{
    /// <summary>
    /// The resolver throws, so a formula that unexpectedly asks for a parameter fails its test.
    /// </summary>
    private static double Eval(string formula) => StringParser.ParseDouble((_, _) => throw new InvalidOperationException("no parameters"), formula);

    /// <summary>
    /// Powers group from the right: 2^3^2 is 2^9 = 512, not 64. The other operators group from the
    /// left: 8-3-2 is 3 and 8/4*2 is 4. The remainder takes the sign of its left side, so (0-7) % 3
    /// is -1.
    /// </summary>
    [Theory]
    [InlineData("1 + 2 * 3", 7)]
    [InlineData("(1 + 2) * 3", 9)]
    [InlineData("2^3^2", 512)]
    [InlineData("2*3^2", 18)]
    [InlineData("7 % 3", 1)]
    [InlineData("(0-7) % 3", -1)]
    [InlineData("7.5 % 2", 1.5)]
    [InlineData("8-3-2", 3)]
    [InlineData("8/4*2", 4)]
    [InlineData(".5+5.", 5.5)]
    [InlineData("  12.25\t", 12.25)]
    [InlineData("((10)*9)*0.5", 45)]
    [InlineData("((10)+5)*2", 30)]
    [InlineData("2 ^ 0.5 ^ 2", 1.189207115002721)]
    public void Evaluates(string formula, double expected)
    {
        // Compares to 12 decimal places, which absorbs rounding in results such as 2^0.25.
        Assert.Equal(expected, Eval(formula), 12);
    }

    [Fact]
    public void Division_by_zero_is_an_infinity_not_an_error()
    {
        Assert.Equal(double.PositiveInfinity, Eval("1/0"));
        Assert.True(double.IsNaN(Eval("0/0")));
    }

    /// <summary>
    /// There is no sign before a number, so -1 must be written 0-1. Positions count from 0: in
    /// "2*-1" the minus stands at 2. Digits and points are gathered first and converted afterwards,
    /// which is why "1.2.3" is reported whole.
    /// </summary>
    [Theory]
    [InlineData("-1", "Expected number at position 0")]
    [InlineData("2*-1", "Expected number at position 2")]
    [InlineData("abc", "Expected number at position 0")]
    [InlineData("", "Unexpected end of expression in factor")]
    [InlineData("   ", "Unexpected end of expression in factor")]
    [InlineData("1+", "Unexpected end of expression in factor")]
    [InlineData("1 2 ", "Unexpected characters at end of expression: '2 '")]
    [InlineData("(1)(2)", "Unexpected characters at end of expression: '(2)'")]
    [InlineData("1e3", "Unexpected characters at end of expression: 'e3'")]
    [InlineData("(1+2", "Missing closing parenthesis in (1+2 + 3")]
    [InlineData("1.2.3", "Invalid number format: 1.2.3")]
    [InlineData(".", "Invalid number format: .")]
    [InlineData("[a]", "'[ ]' can only contain indices.")]
    [InlineData("[[0]]", "Nested '[' not allowed in encapsulated string")]
    [InlineData("[0", "Missing ']' for encapsulated string")]
    public void Malformed_formulas_fail_with_the_fixed_messages(string formula, string message)
    {
        var error = Assert.ThrowsAny<Exception>(() => StringParser.ParseDouble((_, _) => 1, formula));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Digits_of_other_scripts_are_read_as_a_number_and_rejected()
    {
        // U+0663 is ARABIC-INDIC DIGIT THREE: a decimal digit, but not one of 0 to 9.
        var error = Assert.ThrowsAny<Exception>(() => Eval("1\u0663"));
        // The message holds both characters, so the foreign digit was gathered into the number and
        // refused at conversion.
        Assert.Equal("Invalid number format: 1\u0663", error.Message);
    }

    [Fact]
    public void Placeholders_call_the_resolver_once_per_occurrence_with_77()
    {
        var calls = new List<(int, int)>();
        double Resolve(int index, int extra)
        {
            calls.Add((index, extra));
            return index == 0 ? 4 : -1;
        }

        // Spaces inside the brackets are accepted: 4 * 2 = 8. The next line shows that an index
        // may be negative, although a plain number may not: 4 + -1 = 3.
        Assert.Equal(8, StringParser.ParseDouble(Resolve, "[ 0 ] * 2"));
        Assert.Equal(3, StringParser.ParseDouble(Resolve, "[0]+[-1]"));
        Assert.Equal(new[] { (0, 77), (0, 77), (-1, 77) }, calls);
    }

    [Fact]
    public void The_resolver_runs_as_it_is_read_even_when_the_formula_later_fails()
    {
        var calls = 0;
        // Both parameters are resolved before the missing operand is noticed, so a resolver with
        // side effects has already run when the error arrives.
        Assert.ThrowsAny<Exception>(() => StringParser.ParseDouble((_, _) => ++calls, "[0] + [1] +"));
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Resolver_errors_pass_through_unchanged()
    {
        var thrown = new KeyNotFoundException("boom");
        var error = Assert.Throws<KeyNotFoundException>(() => StringParser.ParseDouble((_, _) => throw thrown, "1+[0]"));
        // The very same exception object must come out, not a wrapper around it.
        Assert.Same(thrown, error);
    }

    /// <summary>
    /// Circles of one, two and three steps. In the last, parameter 0 asks for 1, 1 asks for 2, and
    /// 2 asks for 0 again.
    /// </summary>
    public static TheoryData<string[]> SelfReferences => new()
    {
        new[] { "[0]+1" },
        new[] { "[1]*2", "[0]+1" },
        new[] { "[1]", "[2]", "([0])*3" },
    };

    [Theory]
    [MemberData(nameof(SelfReferences))]
    public void A_formula_that_refers_to_itself_fails_with_a_clear_error(string[] parameters)
    {
        // Passing itself on lets a parameter's text name further parameters to any level, which is
        // how a circle can arise.
        double Resolve(int index, int _) => StringParser.ParseDouble(Resolve, parameters[index]);

        var error = Assert.Throws<InvalidOperationException>(() => StringParser.ParseDouble(Resolve, parameters[0]));
        Assert.StartsWith("Formula refers to itself: ", error.Message);
        // Nothing is left behind: the next evaluation works.
        Assert.Equal(3, Eval("1+2"));
    }

    [Fact]
    public void Parameters_may_name_other_parameters()
    {
        var parameters = new[] { "[1]+[1]", "[2]*3", "2" };
        double Resolve(int index, int _) => StringParser.ParseDouble(Resolve, parameters[index]);
        // [0] becomes [1]+[1], and each [1] is 2*3 = 6, giving 12. Parameter 1 is evaluated twice,
        // but one after the other, so this is no circle.
        Assert.Equal(12, StringParser.ParseDouble(Resolve, "[0]"));
    }

    [Fact]
    public void Cards_that_share_a_formula_text_may_evaluate_each_other()
    {
        // A card's "[0]" reads a neighbour's damage, whose own formula is also "[0]" (its level).
        double Neighbour(int _, int __) => 3;
        // The inner "[0]" runs while the outer "[0]" is still open, but with another resolver: 3 *
        // 2 = 6. The circle check must therefore not go by the text alone.
        double Card(int _, int __) => StringParser.ParseDouble(Neighbour, "[0]") * 2;
        Assert.Equal(6, StringParser.ParseDouble(Card, "[0]"));
    }

    [Fact]
    public void Deep_nesting_fails_with_an_error_instead_of_overflowing_the_stack()
    {
        // A stack overflow can't be caught in .NET and would end the whole test process, so the
        // parser has to stop at a depth limit first.
        var deep = new string('(', 100_000) + "1" + new string(')', 100_000);
        Assert.Throws<FormatException>(() => Eval(deep));
        // Because powers group from the right, a long chain nests as deeply as parentheses do and
        // needs the same limit.
        var powers = string.Join("^", Enumerable.Repeat("1", 100_000));
        Assert.Throws<FormatException>(() => Eval(powers));
        Assert.Equal(1, Eval(new string('(', 150) + "1" + new string(')', 150)));
    }

    [Fact]
    public void Random_text_never_crashes_the_parser()
    {
        var rng = new Random(1234);
        const string alphabet = "0123456789.+-*/%^()[] \tax";
        for (var i = 0; i < 5000; i++)
        {
            var chars = new char[rng.Next(0, 24)];
            // About one character in ten comes from the wide range below the surrogates; the rest
            // come from the formula alphabet, so many texts get past the first character.
            for (var c = 0; c < chars.Length; c++)
                chars[c] = rng.Next(10) == 0 ? (char)rng.Next(0, 0xD7FF) : alphabet[rng.Next(alphabet.Length)];
            var formula = new string(chars);
            try
            {
                // Any exception other than `FormatException` escapes the catch and fails the test.
                // A text that happens to be valid simply passes.
                StringParser.ParseDouble((n, _) => n, formula);
            }
            catch (FormatException e)
            {
                Assert.False(string.IsNullOrEmpty(e.Message));
            }
        }
    }
}
