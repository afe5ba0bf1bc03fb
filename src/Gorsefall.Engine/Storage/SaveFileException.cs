namespace Gorsefall.Engine.Storage;

/// <summary>A save file, or one of its entries, that cannot be read or written as asked.</summary>
public sealed class SaveFileException : Exception
{
    public SaveFileException(string message) : base(message) { }

    public SaveFileException(string message, Exception inner) : base(message, inner) { }
}
