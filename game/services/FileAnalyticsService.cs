using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;

namespace Game.Scripts.Core;

/// <summary>
/// The desktop's analytics service: every event becomes one JSON line appended to a file in the data
/// folder ({"time", "session", "user", "event", "params"}). The user id is written only as a short
/// digest. A session ends after the time-out without events. A failed write is reported once; the
/// event is dropped and play goes on. At <see cref="MaxBytes"/> the file becomes the one older file
/// (".1" before the extension, replacing the one before it) and a new one starts, so the two stay
/// bounded however long the game is played.
/// </summary>
public sealed class FileAnalyticsService : IAnalyticsService
{
    private readonly Func<DateTime> _utcNow;
    private bool _collecting = true;
    private string _user = "";
    private TimeSpan _sessionTimeout = TimeSpan.FromMinutes(30);
    private string? _session;
    private DateTime _lastEvent;
    private bool _tailChecked;
    private bool _failureReported;

    public FileAnalyticsService(string filePath, Func<DateTime>? utcNow = null)
    {
        if (string.IsNullOrWhiteSpace(filePath)) throw new ArgumentException("The analytics file needs a path.", nameof(filePath));
        FilePath = filePath;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string FilePath { get; }

    /// <summary>The size at which the file is set aside for a new one (about 40 hours of play).</summary>
    public long MaxBytes { get; set; } = 1 << 20;

    /// <summary>Where the file goes when it is full: analytics.jsonl becomes analytics.1.jsonl.</summary>
    public string OlderFilePath => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(FilePath)) ?? "",
        Path.GetFileNameWithoutExtension(FilePath) + ".1" + Path.GetExtension(FilePath));

    public Task<AnalyticsStatus> CheckDependenciesAsync() => Task.FromResult(AnalyticsStatus.Available);

    public void SetCollectionEnabled(bool enabled) => _collecting = enabled;

    public void SetUserId(string userId) => _user = string.IsNullOrEmpty(userId) ? "" : Digest(userId);

    public void SetSessionTimeout(TimeSpan timeout) => _sessionTimeout = timeout;

    /// <summary>A short one-way digest: events of one player stay linked without the id itself on disk.</summary>
    public static string Digest(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)))[..16];

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        if (!_collecting) return;
        var now = _utcNow();
        if (_session == null || now - _lastEvent > _sessionTimeout) _session = Guid.NewGuid().ToString("N")[..8];
        _lastEvent = now;
        Append(Line(now, name, parameters));
    }

    private byte[] Line(DateTime now, string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", now.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("session", _session);
            w.WriteString("user", _user);
            w.WriteString("event", name);
            w.WriteStartObject("params");
            foreach (var p in parameters) w.WriteString(p.Name, p.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    // One write per line: a crash can cut only the last line short, and the next run starts on a fresh line.
    private void Append(byte[] line)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            RotateIfFull(line.Length);
            bool newLineFirst = !_tailChecked && EndsMidLine();
            using (var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read))
            {
                if (newLineFirst) fs.WriteByte((byte)'\n');
                fs.Write(line);
            }
            _tailChecked = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (_failureReported) return;
            _failureReported = true;
            Debug.LogError($"Could not write analytics events to \"{FilePath}\": {e.Message}. Events are dropped; the game goes on.");
        }
    }

    private void RotateIfFull(int adding)
    {
        var info = new FileInfo(FilePath);
        if (!info.Exists || info.Length == 0 || info.Length + adding <= MaxBytes) return;
        File.Move(FilePath, OlderFilePath, overwrite: true);
        _tailChecked = true;
    }

    private bool EndsMidLine()
    {
        if (!File.Exists(FilePath)) return false;
        using var fs = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (fs.Length == 0) return false;
        fs.Seek(-1, SeekOrigin.End);
        return fs.ReadByte() != '\n';
    }
}
