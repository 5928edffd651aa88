using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine;

/// <summary>How a store's file was found when it was first read.</summary>
public enum StoreLoad
{
    /// <summary>Not read yet.</summary>
    NotRead,
    /// <summary>No file yet: a first start.</summary>
    Fresh,
    /// <summary>Read as it was.</summary>
    Loaded,
    /// <summary>The file could not be read; the last good copy beside it was read instead.</summary>
    Restored,
    /// <summary>Neither the file nor its last good copy could be read: the defaults are in use.</summary>
    Lost,
}

/// <summary>
/// A JSON object of keyed values kept in one file. Read once on first use; written whole, atomically
/// (temporary file, flush to disk, then the current file becomes the last good copy ".bak" and the
/// temporary file takes its place, both by rename), so a crash mid-write leaves a good file behind.
/// A file that cannot be read is moved aside and reported once; the last good copy is read instead,
/// and only when that fails too do we start from defaults.
/// </summary>
internal sealed class JsonKeyFile
{
    internal static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Converters = { new FloatConverter() },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { NotifyAroundStorage } },
    };

    /// <summary>Values that keep a stored form of their contents hear when they are written and read.</summary>
    private static void NotifyAroundStorage(JsonTypeInfo info)
    {
        // The serialiser offers these callbacks for plain objects only; collections store their contents as they are.
        if (info.Kind != JsonTypeInfoKind.Object || !typeof(ISerializationNotified).IsAssignableFrom(info.Type)) return;
        info.OnSerializing = value => ((ISerializationNotified)value).OnBeforeSerialize();
        info.OnDeserialized = value => ((ISerializationNotified)value).OnAfterDeserialize();
    }

    private readonly string _what;
    private Dictionary<string, JsonNode?>? _values;
    private bool _writeFailed;
    private readonly HashSet<string> _reportedMismatch = new(StringComparer.Ordinal);

    public JsonKeyFile(string path, string what)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("A storage file needs a path.", nameof(path));
        FilePath = Path.GetFullPath(path);
        _what = what;
    }

    public string FilePath { get; }

    /// <summary>The last good copy, kept beside the file by every write.</summary>
    public string BackupPath => FilePath + ".bak";

    public bool FileExists => File.Exists(FilePath);

    /// <summary>How the file was found (read on first use).</summary>
    public StoreLoad LoadState { get; private set; }

    /// <summary>Why the last write failed; null once a write succeeds.</summary>
    public string? WriteError { get; private set; }

    /// <summary>Runs after the temporary file is written and flushed, before it replaces the file:
    /// a test throws here to cut a write at its most delicate point.</summary>
    public Action<string>? BeforeReplace { get; set; }

    public Dictionary<string, JsonNode?> Values => _values ??= Read();

    public bool Contains(string key) => Values.ContainsKey(RequireKey(key));

    /// <summary>The stored value read as T; the default when missing, null or of another type
    /// (reported once per key: a wrong type is a code fault, not the player's problem).</summary>
    public T Get<T>(string key, T defaultValue)
    {
        if (!Values.TryGetValue(RequireKey(key), out var node) || node == null) return defaultValue;
        try
        {
            return node.Deserialize<T>(Options) ?? defaultValue;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or FormatException)
        {
            if (_reportedMismatch.Add(key))
                Debug.LogWarning($"Key \"{key}\" of the {_what} does not hold a {typeof(T).Name} ({node.ToJsonString()}); using the default.");
            return defaultValue;
        }
    }

    public void Set<T>(string key, T value)
    {
        Values[RequireKey(key)] = JsonSerializer.SerializeToNode(value, Options);
        _reportedMismatch.Remove(key);
    }

    public bool Remove(string key) => Values.Remove(RequireKey(key));

    public void Clear() => Values.Clear();

    internal static string RequireKey(string key) =>
        string.IsNullOrEmpty(key) ? throw new ArgumentException("A storage key must not be empty.", nameof(key)) : key;

    /// <summary>Writes every value. A failure is reported once per run of failures; the values stay in memory.</summary>
    public void Write()
    {
        string tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    foreach (var (k, v) in Values)
                    {
                        writer.WritePropertyName(k);
                        if (v == null) writer.WriteNullValue();
                        else v.WriteTo(writer, Options);
                    }
                    writer.WriteEndObject();
                }
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(tmp);
            // The file in place was read or written whole by us: it becomes the last good copy.
            if (File.Exists(FilePath)) File.Move(FilePath, BackupPath, overwrite: true);
            File.Move(tmp, FilePath, overwrite: true);
            _writeFailed = false;
            WriteError = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailed)
                Debug.LogError($"Could not write the {_what} \"{FilePath}\": {e.Message.TrimEnd('.')}. Values are kept for this run only.");
            _writeFailed = true;
            WriteError = e.Message;
            TryDelete(tmp);
        }
    }

    private Dictionary<string, JsonNode?> Read()
    {
        // A temporary file left by a crash mid-write is never newer data we trust.
        TryDelete(FilePath + ".tmp");
        bool hasBackup = File.Exists(BackupPath);
        if (!File.Exists(FilePath))
        {
            if (!hasBackup)
            {
                LoadState = StoreLoad.Fresh;
                return new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
            }
            // A crash between the two renames of a write: the last good copy is all there is.
            if (TryParse(BackupPath, out var kept, out _))
            {
                LoadState = StoreLoad.Restored;
                Debug.LogWarning($"The {_what} \"{FilePath}\" is missing; its last good copy \"{BackupPath}\" was read.");
                return kept;
            }
        }
        else
        {
            if (TryParse(FilePath, out var values, out string reason))
            {
                LoadState = StoreLoad.Loaded;
                return values;
            }
            string moved = MoveAside();
            if (hasBackup && TryParse(BackupPath, out var kept, out _))
            {
                LoadState = StoreLoad.Restored;
                Debug.LogError($"The {_what} \"{FilePath}\" is damaged ({reason}). It was moved to \"{moved}\"; the last good copy \"{BackupPath}\" was read instead.");
                return kept;
            }
            Debug.LogError($"The {_what} \"{FilePath}\" is damaged ({reason}) and has no readable copy. It was moved to \"{moved}\"; starting from defaults.");
            LoadState = StoreLoad.Lost;
            return new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        }
        Debug.LogError($"The {_what} \"{FilePath}\" is missing and its last good copy \"{BackupPath}\" cannot be read; starting from defaults.");
        LoadState = StoreLoad.Lost;
        return new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
    }

    private static bool TryParse(string path, out Dictionary<string, JsonNode?> values, out string reason)
    {
        values = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path, Encoding.UTF8),
                documentOptions: new JsonDocumentOptions { AllowTrailingCommas = false });
            if (root is JsonObject obj)
            {
                foreach (var (k, v) in obj) values[k] = v?.DeepClone();
                reason = "";
                return true;
            }
            reason = root is null ? "the file holds null, not a JSON object" : "the file does not hold a JSON object";
        }
        catch (JsonException e) { reason = e.Message; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException or InvalidOperationException) { reason = e.Message; }
        return false;
    }

    private string MoveAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = FilePath + ".damaged-" + stamp;
        for (int i = 1; File.Exists(target); i++) target = FilePath + ".damaged-" + stamp + "-" + i;
        try
        {
            File.Move(FilePath, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "nowhere (" + e.Message + ")";
        }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>
/// Floats keep a decimal point ("25.0"), so a float is never read back as an int; the shortest text
/// that reads back to the same float is written, in the invariant culture.
/// </summary>
internal sealed class FloatConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number) return reader.GetSingle();
        if (reader.TokenType == JsonTokenType.String)
            switch (reader.GetString())
            {
                case "NaN": return float.NaN;
                case "Infinity": return float.PositiveInfinity;
                case "-Infinity": return float.NegativeInfinity;
            }
        throw new JsonException("Not a float.");
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
    {
        if (float.IsNaN(value)) { writer.WriteStringValue("NaN"); return; }
        if (float.IsInfinity(value)) { writer.WriteStringValue(value > 0 ? "Infinity" : "-Infinity"); return; }
        string text = value.ToString(CultureInfo.InvariantCulture);
        if (text.IndexOfAny(['.', 'E', 'e']) < 0) text += ".0";
        writer.WriteRawValue(text, skipInputValidation: true);
    }
}
