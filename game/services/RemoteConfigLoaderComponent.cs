/*
 * Drives one routine that fetches, activates and applies remote JSON values to settings objects in
 * memory. CheckRemoteConfigValues starts it; FetchUntilApplied loops until an activation succeeds,
 * then ApplyRemoteValues passes each key to Apply. Apply deserializes a record, asks it for its
 * Problem, checks that the targets exist and only then calls the matching upload method. The
 * records judge themselves through Check, so the upload methods copy values without testing them
 * again. The service and the key settings are resolved on first use and then kept.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using _GameData_.Scripts.ScriptableObjects.Items;
using _GameData_.Scripts.ScriptableObjects.Settings;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.ScriptableObjects;

namespace _GameData_.Scripts.Core.RemoteConfig;

/// <summary>
/// Tunes the settings from the remote configuration service: fetches (again every few real seconds
/// until a fetch succeeds), activates, then writes seven keys' records into the player settings, the
/// instrument items and the camera state for the rest of the run. A key that is missing leaves its
/// targets alone; one whose value is not a sound record is reported once, naming where it came from,
/// and leaves them alone too. Nothing is saved.
/// </summary>
public class RemoteConfigLoaderComponent : Component
{
    /// <summary>
    /// True once the keys have been gone through, even if some were missing or rejected; it does
    /// not prove that a value changed. Nothing here sets it back to false.
    /// </summary>
    public bool IsFetchData { get; private set; }
    /// <summary>When unset, the player settings of the game manager's run-time settings.</summary>
    public PlayerSettings? playerSettings;
    public WeaponInstrumentItem? maul;
    public WeaponInstrumentItem? hammer;
    public InstrumentItem? capacityVC;
    public InstrumentItem? VacuumCleaner;
    public InstrumentItem? scrapper;
    /// <summary>
    /// Read after each fetch completes, not before it: when false, the loop ends there without
    /// activating or applying anything.
    /// </summary>
    public bool IsNeedFetchData = true;
    public CameraStateItem? CameraRemoteSettings;
    /// <summary>Set in the scene; the built-in keys when absent.</summary>
    public RemoteConfigSettings? settings;

    /// <summary>
    /// Optional: without it and without playerSettings, the keys that write player settings are
    /// reported and skipped.
    /// </summary>
    [Inject(Optional = true)] public GameManager? gameManager;

    [NonSerialized] private Routine? _fetching;
    [NonSerialized] private IRemoteConfigService? _service;

    /// <summary>
    /// The serializer ignores public fields by default, and the records hold their data in fields
    /// only.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    private RemoteConfigSettings Settings => settings ??= new RemoteConfigSettings();

    /// <summary>
    /// Cached on first use, so a service put into GameServices afterwards does not reach this
    /// component.
    /// </summary>
    private IRemoteConfigService Service => _service ??= GameServices.RemoteConfigOrFile(Settings.valuesFileName);

    private PlayerSettings? PlayerTarget => playerSettings ?? gameManager?.gameSettings?.PlayerSettings;

    /// <summary>Starts fetching unless a fetch (or its wait for a retry) is under way.</summary>
    public void CheckRemoteConfigValues()
    {
        // A call while inactive is dropped, not queued; the caller has to ask again once the
        // component is active.
        if (_fetching is { IsRunning: true } || !IsActiveAndEnabled) return;
        _fetching = StartRoutine(FetchUntilApplied());
    }

    // Completions are taken up on the frame loop, so every write to the settings happens on the main thread.
    private IEnumerator FetchUntilApplied()
    {
        // Read once per loop: a changed retrySeconds counts only for a loop started later.
        var retry = new WaitRealSeconds(Settings.retrySeconds);
        while (true)
        {
            var fetch = Service.FetchAsync(TimeSpan.Zero);
            yield return new WaitUntil(() => fetch.IsCompleted);
            if (!IsNeedFetchData) yield break;
            // A cancelled task is not faulted, so it is sorted out first; otherwise a Success
            // status left by an earlier fetch could let it through.
            if (fetch.IsCanceled)
                Debug.LogWarning("Retrieval hasn't finished.");
            else if (!fetch.IsFaulted && Service.LastFetchStatus == RemoteFetchStatus.Success)
            {
                var activate = Service.ActivateAsync();
                yield return new WaitUntil(() => activate.IsCompleted);
                // Only completion counts, not the task's result, which tells whether values
                // changed. With no local file the result can be false, yet the pass still runs and
                // the loop ends.
                if (activate.IsCompletedSuccessfully)
                {
                    ApplyRemoteValues();
                    yield break;
                }
                Debug.LogWarning($"Activating the remote values of {Service.Source} failed: {activate.Exception?.GetBaseException().Message}");
            }
            else
                Debug.LogWarning(string.Format("{0} was unsuccessful\n{1}: {2}", "FetchComplete", "LastFetchStatus", Service.LastFetchStatus));
            // Reached after a cancelled fetch, a failed fetch or a failed activation; each time
            // the next round starts again from the fetch.
            yield return retry;
        }
    }

    private void ApplyRemoteValues()
    {
        var s = Settings;
        var player = (nameof(PlayerSettings), (object?)PlayerTarget);
        Apply<BulldozerRemoteData>(s.bulldozerSettingsKey, UploadBulldozerSettings, player);
        Apply<PlayerRemoteData>(s.playerSettingsKey, UploadPlayerSettings, player);
        // The lambda may use maul! because Apply calls it only after finding the listed target
        // non-null.
        Apply<InstrumentRemoteData>(s.maulItemKey, r => UploadWeaponInstrumentItem(r, maul!), ("Maul", maul));
        Apply<InstrumentRemoteData>(s.hammerItemKey, r => UploadWeaponInstrumentItem(r, hammer!), ("Hammer", hammer));
        // All three targets are listed, so one missing target rejects the whole record instead of
        // leaving it half applied.
        Apply<VacuumCleanerRemoteData>(s.vacuumCleanerSettingsKey, UploadVacuumCleanerSettings, player, ("VacuumCleaner", VacuumCleaner), ("CapacityVC", capacityVC));
        Apply<ScrapperRemoteData>(s.scrapperSettingsKey, UploadScrapperSettings, ("Scrapper", scrapper));
        Apply<CameraRemoteData>(s.cameraSettingsKey, UploadCameraSettings, ("CameraRemoteSettings", CameraRemoteSettings));
        IsFetchData = true;
    }

    /// <summary>Reads one key into its record and writes it, or says once why not and leaves the targets as they were.</summary>
    private void Apply<T>(string key, Action<T> upload, params (string Name, object? Target)[] targets) where T : IRemoteRecord
    {
        var text = Service.GetValue(key);
        if (string.IsNullOrWhiteSpace(text)) return;
        string? problem;
        T? record = default;
        try
        {
            // Malformed JSON, a wrong type or a missing required member throws JsonException. The
            // text "null" gives a null record for the class types, but throws for the struct
            // types.
            record = JsonSerializer.Deserialize<T>(text, Json);
            problem = record == null ? "it is null" : record.Problem();
        }
        catch (JsonException e)
        {
            problem = e.Message;
        }
        // The first problem found is kept, so a bad record hides a missing target. A sound hammer
        // record with no hammer set reports "the loader has no Hammer to write it into".
        foreach (var (name, target) in targets)
            if (problem == null && target == null) problem = $"the loader has no {name} to write it into";
        if (problem != null)
        {
            GameServices.ReportOnce($"Remote value \"{key}\" from {Service.Source} is not used ({problem}); the built-in values stay.");
            return;
        }
        upload(record!);
    }

    public void UploadBulldozerSettings(BulldozerRemoteData data)
    {
        // Apply has already checked this target; the throw serves direct callers of this public
        // method.
        var target = PlayerTarget ?? throw new InvalidOperationException("PlayerSettings is can't be null reference");
        target.BulldozerCapacity = data.capacity;
        target.SpeedBulldozer = data.movement_speed;
    }

    public void UploadPlayerSettings(PlayerRemoteData data)
    {
        var target = PlayerTarget ?? throw new InvalidOperationException("PlayerSettings is can't be null reference");
        target.SpeedAvatar = data.movement_speed;
        target.WallCapacity = data.capacity.walls;
        target.FloorCapacity = data.capacity.floor;
        target.BoxCapacity = data.capacity.boxes;
    }

    public void UploadWeaponInstrumentItem(InstrumentRemoteData data, WeaponInstrumentItem item)
    {
        // New lists are built, so the item does not share its storage with the record's arrays.
        item.speed = new List<float>(data.speed);
        item.power = new List<float>(data.power);
        item.DefaultDamage = data.default_damage;
    }

    public void UploadVacuumCleanerSettings(VacuumCleanerRemoteData data)
    {
        // All three targets are resolved before the first write, so a throw leaves each of them
        // unchanged.
        var target = PlayerTarget ?? throw new InvalidOperationException("PlayerSettings is can't be null reference");
        var cleaner = VacuumCleaner ?? throw new InvalidOperationException("VacuumCleaner is can't be null reference");
        var capacity = capacityVC ?? throw new InvalidOperationException("CapacityVC is can't be null reference");
        target.SpeedVacuumCleaner = data.movement_speed;
        cleaner.speed = new List<float>(data.speed_barrier);
        capacity.power = new List<float>(data.capacity);
    }

    public void UploadScrapperSettings(ScrapperRemoteData data)
    {
        var target = scrapper ?? throw new InvalidOperationException("Scrapper is can't be null reference");
        target.speed = new List<float>(data.speed_barrier);
    }

    private void UploadCameraSettings(CameraRemoteData data)
    {
        var camera = CameraRemoteSettings!;
        // The fixed indexes rely on Check.Vector having accepted exactly three numbers. The update
        // call comes last, when both fields hold their new values.
        camera.Rotation = new Vector3(data.rotation[0], data.rotation[1], data.rotation[2]);
        camera.Offset = new Vector3(data.offset[0], data.offset[1], data.offset[2]);
        camera.CallUpdateRotationAndOffset();
    }

    // ---- the records of the keys (JSON member names are the field names) ----

    public interface IRemoteRecord
    {
        /// <summary>Why the record cannot be used, or null when it can.</summary>
        string? Problem();
    }

    public struct BulldozerRemoteData : IRemoteRecord
    {
        /// <summary>
        /// Required members make a partial record fail as a whole: {"capacity": 30} is rejected for
        /// lacking movement_speed, and the capacity is not written.
        /// </summary>
        [JsonRequired] public int capacity;
        [JsonRequired] public float movement_speed;

        public readonly string? Problem() => Check.Positive(nameof(capacity), capacity) ?? Check.Positive(nameof(movement_speed), movement_speed);
    }

    public struct PlayerRemoteData : IRemoteRecord
    {
        [JsonRequired] public float movement_speed;
        [JsonRequired] public PlayerHandRemoteCapacityData capacity;

        /// <summary>
        /// The names are spelled out because nameof(capacity.walls) would yield only "walls".
        /// </summary>
        public readonly string? Problem() => Check.Positive(nameof(movement_speed), movement_speed)
            ?? Check.Positive("capacity.walls", capacity.walls) ?? Check.Positive("capacity.floor", capacity.floor) ?? Check.Positive("capacity.boxes", capacity.boxes);
    }

    public struct PlayerHandRemoteCapacityData
    {
        [JsonRequired] public int walls;
        [JsonRequired] public int floor;
        [JsonRequired] public int boxes;
    }

    public sealed class InstrumentRemoteData : IRemoteRecord
    {
        [JsonRequired] public float[] speed = [];
        [JsonRequired] public float[] power = [];
        [JsonRequired] public int default_damage;

        /// <summary>
        /// Power may be 0 while speed may not; the ?? chain returns the first problem and skips the
        /// later checks.
        /// </summary>
        public string? Problem() => Check.PositiveList(nameof(speed), speed) ?? Check.List(nameof(power), power, 0f)
            ?? (default_damage < 0 ? $"{nameof(default_damage)} is below 0" : null);
    }

    public sealed class VacuumCleanerRemoteData : IRemoteRecord
    {
        [JsonRequired] public float movement_speed;
        [JsonRequired] public float[] speed_barrier = [];
        [JsonRequired] public float[] capacity = [];

        public string? Problem() => Check.Positive(nameof(movement_speed), movement_speed)
            ?? Check.PositiveList(nameof(speed_barrier), speed_barrier) ?? Check.PositiveList(nameof(capacity), capacity);
    }

    public sealed class ScrapperRemoteData : IRemoteRecord
    {
        [JsonRequired] public float[] speed_barrier = [];

        public string? Problem() => Check.PositiveList(nameof(speed_barrier), speed_barrier);
    }

    public sealed class CameraRemoteData : IRemoteRecord
    {
        [JsonRequired] public float[] rotation = [];
        [JsonRequired] public float[] offset = [];

        /// <summary>
        /// Zero and negative components are allowed here, unlike in the other records' speeds and
        /// capacities.
        /// </summary>
        public string? Problem() => Check.Vector(nameof(rotation), rotation) ?? Check.Vector(nameof(offset), offset);
    }

    // Speeds divide and capacities count, so they must be above zero; lists are read by level and must not be empty.
    private static class Check
    {
        public static string? Positive(string name, float value) =>
            float.IsFinite(value) && value > 0f ? null : $"{name} must be a number above 0, not {value}";

        /// <summary>
        /// float.Epsilon is the smallest positive float, so "below min" means 0 or less: 0 fails,
        /// 0.01 passes.
        /// </summary>
        public static string? PositiveList(string name, float[]? values) => List(name, values, float.Epsilon);

        public static string? List(string name, float[]? values, float min)
        {
            if (values == null || values.Length == 0) return $"{name} must list at least one number";
            // NaN compares false with everything, so v < min alone would let it pass; IsFinite
            // catches it.
            foreach (var v in values)
                if (!float.IsFinite(v) || v < min) return $"{name} holds {v}, not a number {(min > 0f ? "above 0" : "of 0 or more")}";
            return null;
        }

        public static string? Vector(string name, float[]? values)
        {
            // The pattern also rejects null, which an explicit JSON null can put in place of the
            // empty default.
            if (values is not { Length: 3 }) return $"{name} must hold 3 numbers";
            foreach (var v in values)
                if (!float.IsFinite(v)) return $"{name} holds {v}, not a number";
            return null;
        }
    }
}
