namespace Varneth.Common;

/// <summary>The outcome of one of the publisher libraries' asynchronous operations.</summary>
public interface IOperationResult
{
    bool IsSuccess { get; }
    string Message { get; }
}

/// <summary>An outcome that carries a value.</summary>
public interface IOperationResult<out T> : IOperationResult
{
    T Result { get; }
}
