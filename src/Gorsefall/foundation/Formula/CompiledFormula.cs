using System.Collections.Concurrent;
using System.Globalization;

namespace CustomUtility;

/// <summary>
/// A formula text read once into a tree of its operations. Evaluating the tree asks the resolver for each "[n]"
/// in the order reading the text would, applies the same operations in the same order, and draws on the same
/// nesting budgets, so it gives what <see cref="StringParser.ParseDouble"/> gives for the text, bit for bit.
/// </summary>
public sealed class CompiledFormula
{
    // Content holds a bounded set of formula texts; past this many the cache stops growing.
    private const int MaxCached = 4096;
    private static readonly ConcurrentDictionary<string, CompiledFormula?> Cache = new(StringComparer.Ordinal);

    private readonly Node _root;

    private CompiledFormula(string text, Node root)
    {
        Text = text;
        _root = root;
    }

    public string Text { get; }

    /// <summary>
    /// The text's value: its compiled form when it reads as a formula, otherwise the text read as it stands
    /// (which fails the way reading it always did).
    /// </summary>
    public static double Evaluate(string text, Func<int, int, double> parseExtraParameter)
    {
        if (!Cache.TryGetValue(text, out var compiled))
        {
            compiled = TryCompile(text);
            if (Cache.Count < MaxCached) Cache.TryAdd(text, compiled);
        }
        return compiled == null ? StringParser.ParseDouble(parseExtraParameter, text) : compiled.Evaluate(parseExtraParameter);
    }

    /// <summary>The compiled text, or null when it is no formula (or nests deeper than reading allows).</summary>
    public static CompiledFormula? TryCompile(string text)
    {
        var reader = new Reader(text);
        try
        {
            var root = reader.Expression();
            reader.SkipWhitespace();
            return reader.AtEnd ? new CompiledFormula(text, root) : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    public double Evaluate(Func<int, int, double> parseExtraParameter)
    {
        StringParser.Enter(Text);
        try
        {
            return _root.Eval(parseExtraParameter);
        }
        finally
        {
            StringParser.Leave();
        }
    }

    private abstract class Node
    {
        public abstract double Eval(Func<int, int, double> p);
    }

    private sealed class Number(double value) : Node
    {
        public override double Eval(Func<int, int, double> p) => value;
    }

    private sealed class Parameter(int index) : Node
    {
        public override double Eval(Func<int, int, double> p) => p(index, 77);
    }

    private sealed class Binary(char op, Node left, Node right) : Node
    {
        public override double Eval(Func<int, int, double> p)
        {
            var a = left.Eval(p);
            var b = right.Eval(p);
            return op switch
            {
                '+' => a + b,
                '-' => a + -b,
                '*' => a * b,
                '/' => a / b,
                '%' => a % b,
                _ => Math.Pow(a, b),
            };
        }
    }

    /// <summary>One factor of the text: it holds a level of the reader's shared depth while it is evaluated.</summary>
    private sealed class Factor(Node inner, int position) : Node
    {
        public override double Eval(Func<int, int, double> p)
        {
            ExpressionParser.Enter(position);
            try
            {
                return inner.Eval(p);
            }
            finally
            {
                ExpressionParser.Leave();
            }
        }
    }

    /// <summary>The grammar of <see cref="ExpressionParser"/>, building nodes instead of values.</summary>
    private sealed class Reader(string text)
    {
        private int _pos;
        private int _depth;

        public bool AtEnd => _pos >= text.Length;

        public Node Expression()
        {
            var value = Term();
            while (true)
            {
                SkipWhitespace();
                if (AtEnd) return value;
                var op = text[_pos];
                if (op != '+' && op != '-') return value;
                _pos++;
                value = new Binary(op, value, Term());
            }
        }

        private Node Term()
        {
            var value = FactorNode();
            while (true)
            {
                SkipWhitespace();
                if (AtEnd) return value;
                var op = text[_pos];
                if (op != '*' && op != '/' && op != '%') return value;
                _pos++;
                value = new Binary(op, value, FactorNode());
            }
        }

        private Node FactorNode()
        {
            if (++_depth > ExpressionParser.MaxDepth) throw new FormatException("too deep");
            var position = _pos;
            try
            {
                var b = Base();
                while (true)
                {
                    SkipWhitespace();
                    if (AtEnd || text[_pos] != '^') return new Factor(b, position);
                    _pos++;
                    SkipWhitespace();
                    b = new Binary('^', b, FactorNode());
                }
            }
            finally
            {
                _depth--;
            }
        }

        private Node Base()
        {
            SkipWhitespace();
            if (AtEnd) throw new FormatException("end");
            var c = text[_pos];
            if (c == '[')
            {
                _pos++;
                var close = text.IndexOf(']', _pos);
                if (close < 0) throw new FormatException("]");
                var inner = text[_pos..close];
                _pos = close + 1;
                if (inner.Contains('[') || !int.TryParse(inner, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
                    throw new FormatException("[]");
                return new Parameter(index);
            }
            if (c != '(') return NumberNode();
            _pos++;
            var value = Expression();
            SkipWhitespace();
            if (AtEnd || text[_pos] != ')') throw new FormatException(")");
            _pos++;
            return value;
        }

        private Node NumberNode()
        {
            SkipWhitespace();
            var start = _pos;
            while (!AtEnd && (char.IsDigit(text[_pos]) || text[_pos] == '.')) _pos++;
            if (_pos == start || !ExpressionParser.TryParseDecimalNumber(text[start.._pos].Trim(), out var value))
                throw new FormatException("number");
            return new Number(value);
        }

        public void SkipWhitespace()
        {
            while (!AtEnd && char.IsWhiteSpace(text[_pos])) _pos++;
        }
    }
}
