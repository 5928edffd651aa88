namespace Quellon.Core.Common;

public static class DefaultPaths
{
    /// <summary>Folder of editor configuration files; nothing reads it at run time.</summary>
    public const string EditorConfigFiles = "EditorConfigs";
}
