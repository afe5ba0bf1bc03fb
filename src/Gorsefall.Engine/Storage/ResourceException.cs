namespace Gorsefall.Engine.Storage;

/// <summary>A content file that is missing where required, or cannot be read; the message names the file and field.</summary>
public sealed class ResourceException : Exception
{
    public ResourceException(string message) : base(message) { }

    public ResourceException(string message, Exception inner) : base(message, inner) { }
}
