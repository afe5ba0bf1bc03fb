/*
 * Computes a formula's double value in a single left-to-right pass over its text.
 * StringParser.ParseDouble creates a parser per formula, calls ParseExpression once and then
 * checks that nothing but white space is left over. Precedence comes from the call chain: sums
 * call ParseTerm, products call ParseFactor, powers call ParseBaseFactor, and a parenthesis starts
 * again at ParseExpression. The methods share the cursor _pos, which only moves forward, and each
 * leaves it just behind what it read. Malformed text ends in a FormatException.
 */
using System.Globalization;

namespace CustomUtility;

/// <summary>
/// A recursive-descent parser that evaluates while it reads: no tokens, no tree.
/// expression = term {("+"|"-") term}; term = factor {("*"|"/"|"%") factor};
/// factor = base ["^" factor]; base = "(" expression ")" | "[" index "]" | number.
/// </summary>
public class ExpressionParser
{
    /// <summary>
    /// Parentheses and powers nest the parser's own calls, also across formulas nested through resolvers;
    /// deeper input fails instead of overflowing the stack.
    /// </summary>
    internal const int MaxDepth = 256;

    // Shared by the parsers running on this thread, so nested formulas draw on one budget.
    [ThreadStatic] private static int _depth;

    private readonly string _expr;
    private int _pos;
    /// <summary>
    /// Answers "[n]"; it may evaluate further formulas on this thread, which then draw on the same
    /// _depth.
    /// </summary>
    private readonly Func<int, int, double> _parseExtraParameter;

    public ExpressionParser(string expr, Func<int, int, double> parseExtraParameter)
    {
        _expr = expr;
        _parseExtraParameter = parseExtraParameter;
    }

    /// <summary>
    /// Adds from left to right, so "8-3-2" gives 5, then 3. It returns at the first character that
    /// is no plus or minus, such as ")", and leaves the cursor there for the caller to judge.
    /// </summary>
    public double ParseExpression()
    {
        var value = ParseTerm();
        while (true)
        {
            SkipWhitespace();
            if (EndOfString())
                return value;
            var op = Peek();
            if (op != '+' && op != '-')
                return value;
            _pos++;
            var term = ParseTerm();
            value = op == '+' ? value + term : value + -term;
        }
    }

    /// <summary>
    /// Multiplies from left to right: "7%4*2" gives 3, then 6. The arithmetic is on doubles, so a
    /// zero divisor gives infinity or NaN rather than an exception.
    /// </summary>
    public double ParseTerm()
    {
        var value = ParseFactor();
        while (true)
        {
            SkipWhitespace();
            if (EndOfString())
                return value;
            var op = Peek();
            if (op != '*' && op != '/' && op != '%')
                return value;
            _pos++;
            var factor = ParseFactor();
            value = op switch
            {
                '*' => value * factor,
                '/' => value / factor,
                _ => value % factor,
            };
        }
    }

    public double ParseFactor()
    {
        // Stands before the try, because a refused Enter has already given its level back and must
        // not be followed by Leave.
        Enter();
        try
        {
            var b = ParseBaseFactor();
            while (true)
            {
                SkipWhitespace();
                if (EndOfString() || Peek() != '^')
                    return b;
                _pos++;
                SkipWhitespace();
                // The exponent is itself a whole factor, which makes powers group from the right:
                // "2^3^2" is 2^9 = 512, not 64. Each further "^" holds one more level of the depth
                // budget while it is read.
                var e = ParseFactor();
                b = Math.Pow(b, e);
            }
        }
        finally
        {
            Leave();
        }
    }

    public double ParseBaseFactor()
    {
        SkipWhitespace();
        if (EndOfString())
            throw new FormatException("Unexpected end of expression in factor");

        var c = Peek();
        if (c == '[')
            return ParseParameterString();
        // A sign is not part of any base, so "-3" reaches ParseNumber and fails there; "0-3" is
        // accepted.
        if (c != '(')
            return ParseNumber();

        _pos++;
        var value = ParseExpression();
        SkipWhitespace();
        if (!EndOfString() && Peek() == ')')
        {
            _pos++;
            return value;
        }
        throw new FormatException(string.Format(CultureInfo.InvariantCulture,
            "Missing closing parenthesis in {0} + {1}", _expr, value.ToString(CultureInfo.InvariantCulture)));
    }

    public double ParseNumber()
    {
        SkipWhitespace();
        var start = _pos;
        // Gathers digits and dots without judging them, so "1.2.3" is taken whole and rejected
        // below instead of being read as 1.2 with a remainder. Non-ASCII digits that IsDigit
        // accepts are rejected there too.
        while (!EndOfString() && (char.IsDigit(Peek()) || Peek() == '.'))
            _pos++;
        if (_pos == start)
            throw new FormatException(string.Format(CultureInfo.InvariantCulture, "Expected number at position {0}", _pos));

        var text = _expr[start.._pos].Trim();
        if (!TryParseDecimalNumber(text, out var value))
            throw new FormatException("Invalid number format: " + text);
        return value;
    }

    public double ParseParameterString()
    {
        _pos++; // "["
        // The first "]" ends the index, so "[[0]]" yields the inner text "[0", which the check for
        // a nested bracket refuses.
        var close = _expr.IndexOf(']', _pos);
        if (close < 0)
            throw new FormatException("Missing ']' for encapsulated string");
        var inner = _expr[_pos..close];
        _pos = close + 1;
        if (inner.Contains('['))
            throw new FormatException("Nested '[' not allowed in encapsulated string");
        // NumberStyles.Integer allows a sign and surrounding white space, so "[ 2 ]" and "[-1]"
        // both reach the resolver, which has to deal with the range itself.
        if (!int.TryParse(inner, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
            throw new FormatException("'[ ]' can only contain indices.");
        return _parseExtraParameter(index, 77);
    }

    public void SkipWhitespace()
    {
        while (!EndOfString() && char.IsWhiteSpace(Peek()))
            _pos++;
    }

    /// <summary>
    /// Needs a cursor inside the text and throws at its end, so callers test EndOfString first.
    /// </summary>
    public char Peek() => _expr[_pos];

    public bool EndOfString() => _pos >= _expr.Length;

    public string RemainingString() => EndOfString() ? "" : _expr[_pos..];

    private void Enter() => Enter(_pos);

    /// <summary>Takes one level of this thread's depth budget for a factor read at <paramref name="position"/>.</summary>
    internal static void Enter(int position)
    {
        // Level 256 is still granted and the next is refused. The refused level is taken back
        // before throwing, which keeps the thread's count right for later formulas.
        if (++_depth > MaxDepth)
        {
            _depth--;
            throw new FormatException("Expression nested too deeply at position " + position.ToString(CultureInfo.InvariantCulture));
        }
    }

    internal static void Leave() => _depth--;

    /// <summary>Whole part, optional "." and fraction, digits 0 to 9 only: "12", "12.5", ".5", "12.".</summary>
    internal static bool TryParseDecimalNumber(string text, out double value)
    {
        value = 0;
        var dots = 0;
        var digits = 0;
        foreach (var ch in text)
        {
            if (ch == '.')
                dots++;
            else if (ch is >= '0' and <= '9')
                digits++;
            else
                return false;
        }
        // Refuses "." and empty text, which have no digit. Together with the loop above it also
        // keeps out words such as "NaN" that double.TryParse would accept.
        if (dots > 1 || digits == 0)
            return false;
        return double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value);
    }
}
