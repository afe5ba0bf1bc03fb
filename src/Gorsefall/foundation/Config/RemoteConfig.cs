/// <summary>
/// Base of the configuration classes. A derived class sets every public field to its built-in default in
/// its parameterless constructor; the field names are the member names of its JSON documents.
/// </summary>
public abstract class RemoteConfig
{
    /// <summary>Why this object cannot be used, or null when it can. A document that reads but fails here is
    /// refused, so the class keeps what it had.</summary>
    public virtual string? Validate() => null;
}
