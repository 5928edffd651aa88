/*
 * Exercises the file-based analytics and remote configuration services against real files in a
 * temporary folder. Each test gets its own host and folder, because the test framework creates a
 * new instance of the class for each case, and Dispose removes both. The services report trouble
 * through the current host's log, which Logged filters by severity. The tests cover normal output
 * as well as cut-off lines, damaged content, blocked paths and locked files, where play must go on
 * and a problem must be reported without repetition.
 */
using System.Text.Json;
using Engine;
using Game.Scripts.Core;

namespace Game.Tests.Services;

/// <summary>The desktop stand-ins: the events file and the optional remote values file.</summary>
public class DesktopServicesTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "renovate-services-" + Guid.NewGuid().ToString("N"));

    public DesktopServicesTests()
    {
        // The host must be current before a service is used, so that what the service logs lands
        // in the log these tests read.
        _host.MakeCurrent();
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        _host.Dispose();
        // A file still in use may block the deletion; a leftover temporary folder should not fail
        // a test that passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private IEnumerable<LogEntry> Logged(LogType type) => _host.Log.Entries.Where(e => e.Type == type);

    /// <summary>
    /// Keeps the order of the pairs, which matters because the test on JSON lines compares
    /// parameter names in sequence.
    /// </summary>
    private static AnalyticsParameter[] P(params (string, string)[] pairs) => pairs.Select(p => new AnalyticsParameter(p.Item1, p.Item2)).ToArray();

    [Fact]
    public void Events_become_json_lines_in_order_with_the_user_only_as_a_digest_even_after_a_cut_off_line()
    {
        string path = Path.Combine(_dir, "analytics.jsonl");
        File.WriteAllText(path, """{"time":"2026-01-01","eve""");   // a crash cut the last run's line short
        var now = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        // The lambda captures the variable and not its value, so assigning to now later moves the
        // service's clock.
        var service = new FileAnalyticsService(path, () => now);
        service.SetUserId("d3c1a9e0-secret-device-id");
        service.SetSessionTimeout(TimeSpan.FromMinutes(2));

        service.LogEvent("level_start", P(("level_nm", "1"), ("location_id", "House1")));
        now = now.AddMinutes(1);
        service.LogEvent("loading_end", []);
        // The gaps straddle the two-minute time-out: 1 minute keeps the second event in the first
        // one's session, 3 minutes puts the third in a new one.
        now = now.AddMinutes(3);
        service.LogEvent("level_end", P(("level_nm", "1")));

        string text = File.ReadAllText(path);
        Assert.DoesNotContain("secret-device-id", text);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The broken fragment has no line end, so the service has to start a fresh line before its
        // first event: one fragment and three events make 4. Joined to the fragment, the first
        // event would be unreadable.
        Assert.Equal(4, lines.Length);
        var events = lines.Skip(1).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["level_start", "loading_end", "level_end"], events.Select(e => e.GetProperty("event").GetString()));
        Assert.Equal(["level_nm", "location_id"], events[0].GetProperty("params").EnumerateObject().Select(p => p.Name));
        Assert.Equal("House1", events[0].GetProperty("params").GetProperty("location_id").GetString());
        Assert.All(events, e => Assert.Equal(FileAnalyticsService.Digest("d3c1a9e0-secret-device-id"), e.GetProperty("user").GetString()));
        // A new session begins after the time-out without events.
        var sessions = events.Select(e => e.GetProperty("session").GetString()).ToList();
        Assert.Equal(sessions[0], sessions[1]);
        Assert.NotEqual(sessions[1], sessions[2]);
    }

    [Fact]
    public void A_full_events_file_is_set_aside_once_so_the_two_stay_bounded()
    {
        string path = Path.Combine(_dir, "analytics.jsonl");
        var service = new FileAnalyticsService(path) { MaxBytes = 2000 };
        // 200 lines take far more than twice the 2000 bytes allowed, so the limit is crossed
        // several times, yet only the current file and one older file may remain.
        for (int i = 0; i < 200; i++) service.LogEvent("level_start", P(("level_nm", i.ToString())));

        Assert.Equal(Path.Combine(_dir, "analytics.1.jsonl"), service.OlderFilePath);
        Assert.InRange(new FileInfo(path).Length, 1, 2000);
        Assert.InRange(new FileInfo(service.OlderFilePath).Length, 1, 2000);
        Assert.Equal(2, Directory.GetFiles(_dir).Length);
        // Whole lines on both sides of the cut, the newest in the current file.
        var lines = File.ReadAllLines(service.OlderFilePath).Concat(File.ReadAllLines(path)).ToList();
        Assert.All(lines, l => JsonDocument.Parse(l));
        // The older file was read first, so the last line of the joined list is the newest event,
        // number 199.
        Assert.Equal("199", JsonDocument.Parse(lines[^1]).RootElement.GetProperty("params").GetProperty("level_nm").GetString());
    }

    [Fact]
    public void A_failed_write_is_reported_once_and_play_goes_on()
    {
        // A plain file stands where the service needs a folder, so its writes fail on any
        // platform.
        string blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        var service = new FileAnalyticsService(Path.Combine(blocker, "analytics.jsonl"));
        service.LogEvent("loading_start", []);
        service.LogEvent("loading_end", P(("realtime_since", "1")));
        // Two events failed but only one error is logged, and it names the path so that the cause
        // can be found.
        var error = Assert.Single(Logged(LogType.Error));
        Assert.Contains(blocker, error.Message);
    }

    [Fact]
    public async Task Remote_values_come_from_an_optional_file_as_objects_or_json_texts()
    {
        string path = Path.Combine(_dir, "remote_config.json");
        var service = new LocalRemoteConfigService(path);
        await service.FetchAsync(TimeSpan.Zero);
        // A missing file is a normal state: the fetch succeeds and leaves no values.
        Assert.Equal(RemoteFetchStatus.Success, service.LastFetchStatus);
        await service.ActivateAsync();
        Assert.Null(service.GetValue("player_settings"));

        File.WriteAllText(path, """
            {
              // tuned for the spring event
              "scrapper_settings": { "speed_barrier": [0.5] },
              "camera_settings": "{ \"rotation\": [1, 2, 3], \"offset\": [4, 5, 6] }"
            }
            """);
        await service.FetchAsync(TimeSpan.Zero);
        Assert.Null(service.GetValue("scrapper_settings"));      // fetched, not yet active
        Assert.True(await service.ActivateAsync());
        // A value written as an object comes back as its JSON text, and one written as a string
        // comes back with its escapes removed, so callers get JSON either way. The comment inside
        // the file is tolerated.
        Assert.Equal("""{ "speed_barrier": [0.5] }""", service.GetValue("scrapper_settings"));
        Assert.Equal("""{ "rotation": [1, 2, 3], "offset": [4, 5, 6] }""", service.GetValue("camera_settings"));
        Assert.Empty(Logged(LogType.Warning));
    }

    /// <summary>
    /// One case is JSON cut short; the other is valid JSON whose root is an array instead of an
    /// object with named values.
    /// </summary>
    [Theory]
    [InlineData("{ \"player_settings\": ")]
    [InlineData("[1, 2, 3]")]
    public void A_damaged_values_file_is_reported_once_by_name_and_leaves_no_values(string content)
    {
        string path = Path.Combine(_dir, "remote_config.json");
        File.WriteAllText(path, content);
        var service = new LocalRemoteConfigService(path);
        // The second round reads the same damaged file again, to show that the warning is not
        // repeated. The fetch still counts as a success, unlike that of a file which cannot be
        // opened.
        for (int i = 0; i < 2; i++)
        {
            service.FetchAsync(TimeSpan.Zero);
            Assert.Equal(RemoteFetchStatus.Success, service.LastFetchStatus);
            service.ActivateAsync();
        }
        Assert.Null(service.GetValue("player_settings"));
        var warning = Assert.Single(Logged(LogType.Warning));
        Assert.Contains(path, warning.Message);
    }

    [Fact]
    public void A_values_file_that_cannot_be_read_fails_the_fetch_so_it_is_tried_again()
    {
        string path = Path.Combine(_dir, "remote_config.json");
        File.WriteAllText(path, "{}");
        var service = new LocalRemoteConfigService(path);
        // Holding the file open with no sharing makes the service's own attempt to read it fail
        // until the block ends.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // The failure has to arrive in the returned task; an exception thrown by the call
            // itself would break the test here.
            Assert.True(service.FetchAsync(TimeSpan.Zero).IsFaulted);
            Assert.Equal(RemoteFetchStatus.Failure, service.LastFetchStatus);
        }
        Assert.True(service.FetchAsync(TimeSpan.Zero).IsCompletedSuccessfully);
    }
}
