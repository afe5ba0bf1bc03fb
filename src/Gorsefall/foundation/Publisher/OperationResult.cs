using System.Text;

namespace Varneth.Common;

/// <summary>An immutable success flag and message; equal results have the same type, flag and message.</summary>
public record OperationResult(bool IsSuccess, string Message) : IOperationResult
{
    public static readonly OperationResult Success = new(true, "");

    public override string ToString() => string.Format("{0}: {1}, {2}: {3}", nameof(IsSuccess), IsSuccess, nameof(Message), Message);

    protected virtual bool PrintMembers(StringBuilder builder)
    {
        builder.Append("IsSuccess = ").Append(IsSuccess).Append(", Message = ").Append(Message);
        return true;
    }
}

/// <summary>A result with a value; its text is the record form "OperationResult { IsSuccess = …, Message = …, Result = … }".</summary>
public sealed record OperationResult<T>(T Result, bool IsSuccess, string Message) : OperationResult(IsSuccess, Message), IOperationResult<T>
{
    public override string ToString()
    {
        var builder = new StringBuilder("OperationResult").Append(" { ");
        PrintMembers(builder);
        return builder.Append(' ').Append('}').ToString();
    }

    protected override bool PrintMembers(StringBuilder builder)
    {
        base.PrintMembers(builder);
        builder.Append(", ").Append("Result = ").Append(Result);
        return true;
    }
}
