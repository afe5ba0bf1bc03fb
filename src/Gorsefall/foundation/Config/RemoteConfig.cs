/// <summary>
/// Base of the configuration classes. A derived class sets every public field to its built-in default in
/// its parameterless constructor; the field names are the member names of its JSON documents.
/// </summary>
public abstract class RemoteConfig
{
}
