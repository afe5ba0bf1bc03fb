namespace CustomUtility;

/// <summary>Evaluates card formula texts such as "(2+[0])*3" to a double.</summary>
public static class StringParser
{
    /// <summary>
    /// A resolver may evaluate further formulas (a parameter that names other parameters, a neighbour's
    /// damage). Real content nests a few levels; deeper means formulas that refer to each other in a circle.
    /// </summary>
    internal const int MaxNestedFormulas = 32;

    // Formula evaluations running on this thread, outermost included.
    [ThreadStatic] private static int _nesting;

    /// <summary>
    /// Evaluates one expression; <paramref name="parseExtraParameter"/> answers each "[n]" as (n, 77).
    /// </summary>
    public static double ParseDouble(Func<int, int, double> parseExtraParameter, string expression)
    {
        Enter(expression);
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
            _nesting--;
        }
    }

    /// <summary>Counts one more formula evaluating on this thread; <see cref="Leave"/> ends it.</summary>
    internal static void Enter(string expression)
    {
        // Texts alone cannot tell a circle: two cards may share a formula text and evaluate each other
        // legitimately once, so the circle is caught by its depth, before it exhausts the stack.
        if (_nesting >= MaxNestedFormulas)
            throw new InvalidOperationException(
                "Formula refers to itself: more than " + MaxNestedFormulas + " formulas nested at '" + expression + "'");
        _nesting++;
    }

    internal static void Leave() => _nesting--;
}
