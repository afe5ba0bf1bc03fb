/*
 * Runs the same formula through `StringParser.ParseDouble` and through `CompiledFormula` and
 * compares the outcomes. `Read` turns one evaluation into a pair of value bits and resolver calls,
 * and `Text` and `Compiled` are the two evaluators passed to it. Fixed formulas, malformed texts
 * and seeded random texts all go through this comparison. The last test covers state that spans
 * nested evaluations: the depth limit and the check for circles.
 */
using CustomUtility;

namespace Gorsefall.Tests.Foundation;

/// <summary>A compiled formula must give exactly what reading its text gives: the value's bits and the resolver's calls.</summary>
public class CompiledFormulaTests
{
    /// <summary>
    /// Comparing bits is stricter than comparing doubles: it tells 0 from -0 and lets a NaN equal
    /// the same NaN. The call list keeps order and repeats.
    /// </summary>
    private static (long Bits, string Calls) Read(string formula, Func<string, Func<int, int, double>, double> evaluate)
    {
        var calls = new List<int>();
        double Resolve(int n, int tag)
        {
            // Packs both arguments into one number: index 1 with tag 77 is logged as 1077.
            calls.Add(n * 1000 + tag);
            // Values such as -0.1 and n / 3.0 have no exact binary form, so a changed order of
            // operations can show in the last bits.
            return n switch { 0 => 2.5, 1 => -0.1, 2 => 1e-9, 3 => 7, _ => n / 3.0 };
        }
        return (BitConverter.DoubleToInt64Bits(evaluate(formula, Resolve)), string.Join(",", calls));
    }

    private static double Text(string formula, Func<int, int, double> p) => StringParser.ParseDouble(p, formula);
    /// <summary>
    /// `TryCompile` returns null for a text it can't compile, so such a formula fails the test
    /// here.
    /// </summary>
    private static double Compiled(string formula, Func<int, int, double> p) => CompiledFormula.TryCompile(formula)!.Evaluate(p);

    [Theory]
    [InlineData("1 + 2 * 3")]
    [InlineData("2^3^2")]
    [InlineData("2 ^ 0.5 ^ 2")]
    [InlineData("(0-7) % 3")]
    [InlineData("8-3-2-0.1")]
    [InlineData("0.1+0.2-0.3")]
    [InlineData("((10)*9)*0.5")]
    [InlineData("  12.25\t")]
    [InlineData("[0]*[1]+[2]^[3]-[0]/[1]%[3]")]
    [InlineData("(([1])*1.15)*3^2")]
    [InlineData("1/0")]
    [InlineData("0/0")]
    [InlineData("(0-1/0)*[4]")]
    [InlineData("[3]^[1]^[0]")]
    public void The_compiled_form_gives_the_text_s_value_bit_for_bit_and_asks_for_the_same_parameters(string formula)
    {
        Assert.Equal(Read(formula, Text), Read(formula, Compiled));
    }

    [Theory]
    [InlineData("-1")]
    [InlineData("1 2 ")]
    [InlineData("(1+2")]
    [InlineData("1.2.3")]
    [InlineData("[a]")]
    [InlineData("[[0]]")]
    [InlineData("[0")]
    [InlineData("")]
    [InlineData("[0]+[1]+")]
    public void A_text_that_is_no_formula_is_read_as_it_stands_and_fails_as_before(string formula)
    {
        Assert.Null(CompiledFormula.TryCompile(formula));
        var calls = new List<int>();
        var expected = Assert.ThrowsAny<Exception>(() => StringParser.ParseDouble((n, _) => { calls.Add(n); return 1; }, formula));
        // Both runs append to one list, and this count marks where the first ended. For "[0]+[1]+"
        // the list becomes 0,1,0,1 and its halves must match.
        var before = calls.Count;
        var error = Assert.ThrowsAny<Exception>(() => CompiledFormula.Evaluate(formula, (n, _) => { calls.Add(n); return 1; }));
        Assert.Equal(expected.Message, error.Message);
        Assert.Equal(calls.Take(before), calls.Skip(before));
    }

    [Fact]
    public void Random_texts_compile_only_when_they_read_and_then_to_the_same_value()
    {
        // The fixed seed makes every run test the same texts, so a failure can be repeated.
        var rng = new Random(2024);
        const string alphabet = "0123456789..+-*/%^^(()) [0][1][3]";
        int compiled = 0;
        for (var i = 0; i < 20_000; i++)
        {
            var chars = new char[rng.Next(1, 16)];
            for (var c = 0; c < chars.Length; c++) chars[c] = alphabet[rng.Next(alphabet.Length)];
            var formula = new string(chars);
            var form = CompiledFormula.TryCompile(formula);
            (long, string)? text;
            // Only `FormatException` counts as unreadable; any other exception from the parser
            // fails the test.
            try { text = Read(formula, Text); }
            catch (FormatException) { text = null; }
            if (form == null)
            {
                Assert.True(text == null, $"'{formula}' reads but did not compile");
                continue;
            }
            compiled++;
            Assert.True(text != null, $"'{formula}' compiled but does not read");
            Assert.Equal(text, Read(formula, Compiled));
        }
        // Guards against an empty success: if nearly all texts were rejected, the value comparison
        // above would hardly run.
        Assert.True(compiled > 500, $"only {compiled} random texts were formulas");
    }

    [Fact]
    public void Nested_formulas_share_the_depth_budget_and_the_circle_check()
    {
        // Each alone is within the depth a text may nest; one inside the other is not, compiled or read.
        var outer = new string('(', 150) + "[0]" + new string(')', 150);
        var inner = new string('(', 150) + "1" + new string(')', 150);
        Assert.Throws<FormatException>(() => CompiledFormula.Evaluate(outer, (_, _) => CompiledFormula.Evaluate(inner, (_, _) => 0)));
        Assert.Throws<FormatException>(() => StringParser.ParseDouble((_, _) => StringParser.ParseDouble((_, _) => 0, inner), outer));
        Assert.Equal(1, CompiledFormula.Evaluate(inner, (_, _) => 0));

        // "[0]+1" asks for parameter 0, which evaluates "[0]*2", which asks for parameter 0 again
        // while still running. That second entry is the circle.
        double Resolve(int index, int _) => CompiledFormula.Evaluate("[0]*2", Resolve);
        var circle = Assert.Throws<InvalidOperationException>(() => CompiledFormula.Evaluate("[0]+1", Resolve));
        Assert.StartsWith("Formula refers to itself: ", circle.Message);
        // Evaluating again after the failures shows that they left no used-up depth or open
        // formula behind.
        Assert.Equal(3, CompiledFormula.Evaluate("1+2", (_, _) => 0));
    }
}
