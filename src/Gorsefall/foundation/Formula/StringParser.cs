namespace CustomUtility;

/// <summary>Evaluates card formula texts such as "(2+[0])*3" to a double.</summary>
public static class StringParser
{
    /// <summary>Nested evaluations deeper than this can only come from parameters that refer to each other.</summary>
    internal const int MaxNestedFormulas = 64;

    // Formulas being evaluated right now, outermost first: a resolver that evaluates another formula
    // nests a call, and meeting a text already on this stack means a formula refers to itself.
    [ThreadStatic] private static List<string>? _active;

    /// <summary>
    /// Evaluates one expression; <paramref name="parseExtraParameter"/> answers each "[n]" as (n, 77).
    /// </summary>
    public static double ParseDouble(Func<int, int, double> parseExtraParameter, string expression)
    {
        var active = _active ??= new List<string>();
        if (active.Contains(expression))
            throw new InvalidOperationException("Formula refers to itself: '" + expression + "'");
        if (active.Count >= MaxNestedFormulas)
            throw new InvalidOperationException("Formula nesting too deep: '" + expression + "'");

        active.Add(expression);
        try
        {
            var parser = new ExpressionParser(expression, parseExtraParameter);
            var value = parser.ParseExpression();
            parser.SkipWhitespace();
            if (!parser.EndOfString())
                throw new FormatException("Unexpected characters at end of expression: '" + parser.RemainingString() + "'");
            return value;
        }
        finally
        {
            active.RemoveAt(active.Count - 1);
        }
    }
}
