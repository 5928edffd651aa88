namespace Quellon.Core.Utils;

public static class DirectoryExt
{
    /// <summary>Creates the folder and its missing parents; file-system errors propagate.</summary>
    public static void EnsureFolder(string path)
    {
        if (!Directory.Exists(path))
            Directory.CreateDirectory(path);
    }
}

public static class MicsExtensions
{
    public static byte ToByte(this bool value) => value ? (byte)1 : (byte)0;

    public static bool ToBool(this byte value) => value != 0;
}
