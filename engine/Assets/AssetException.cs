namespace Engine;

/// <summary>A settings asset that is missing, ambiguous or malformed; the message names the file and field.</summary>
public sealed class AssetException : Exception
{
    public AssetException(string message, string? file = null, string? field = null, Exception? inner = null)
        : base(message, inner)
    {
        File = file;
        Field = field;
    }

    public string? File { get; }
    public string? Field { get; }
}
