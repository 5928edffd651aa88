/*
 * Turns entries on a panel into changes on live cameras, settings and game components, and keeps
 * the panel's labels in step. CheatsKey toggles the panel; Enable first copies the player camera's
 * angles and offset into the two VectorSettings, then refreshes the labels, raises Refreshed and
 * slides in. Typed entries share one path: a setter checks that its target exists, ReadInt or
 * ReadFloat parses and range-checks the text, and only then is the value written. A failed check
 * ends in Refuse, which logs the reason. Camera values arrive as floats and go through Rotate or
 * Offset instead.
 */
using System.Globalization;
using System.Numerics;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;
using Game.Scripts.ScriptableObjects;

namespace Game.Scripts.UI;

/// <summary>The three values of a vector row of the panel and their read-outs (rotation angles or offsets).</summary>
[Serializable]
public sealed class VectorSettings
{
    public Label? textX;
    public Label? textY;
    public Label? textZ;
    /// <summary>
    /// The offset row keeps its offsets in these same three fields, so they hold degrees only in
    /// rotationSettings.
    /// </summary>
    public float xRotation;
    public float yRotation;
    public float zRotation;
}

/// <summary>
/// Debug panel for tuning a running house: camera angle and follow offset, magnet and bulldozer
/// timings, instrument levels, money, a jump to any level, the colour grading, the camera mode,
/// movement speeds and the hands' capacity. Tuning goes into the run-time settings and is not saved.
/// A text that is not a number in range changes nothing and says why.
/// </summary>
public class Cheats : Component, IEnabledComponent
{
    public const float ShownX = 330f;
    public const float HiddenX = -330f;
    public const float SlideSeconds = 0.5f;
    public const int MoneyStep = 1000;

    [Inject] public GameManager? gameManager;
    [Inject] public ToolsDataComponent? toolsDataComponent;
    public LevelManager? levelManager;
    public Label? textDurationMagnet;
    public Label? textMagnetCoolDown;
    public Label? textBulldozerDuration;
    public Label? textScrapper;
    public Label? textHammer;
    public Label? textMaul;
    public Label? textVacuum;
    public InstrumentItem? scrapperItem;
    public InstrumentItem? hammerItem;
    public InstrumentItem? maulItem;
    public InstrumentItem? vacuumCleaner;
    public CameraStateItem? cameraStateItem;
    public InstrumentItem? capacityPlayerHandItem;
    public VirtualCamera? playerVirtualCamera;
    public VirtualCamera? vacuumVirtualCamera;
    public VectorSettings rotationSettings = new();
    public VectorSettings offsetSettings = new();
    public Texture2D? Texture1;
    public Texture2D? Texture2;
    /// <summary>Where a refused entry is explained; the log always hears it too.</summary>
    public Label? textMessage;

    /// <summary>
    /// The panel's own level manager wins; the game manager's is the fallback when none is set.
    /// </summary>
    private LevelManager? Levels => levelManager ?? gameManager?.levelManager;
    private _GameData_.Scripts.ScriptableObjects.Settings.GameSettings? Settings => gameManager?.gameSettings;

    /// <summary>
    /// Turns false as soon as Disable is called, while the panel is still sliding out, so a key
    /// press during the slide opens it again.
    /// </summary>
    public bool IsShown { get; private set; }

    /// <summary>Raised when the panel has read the camera and refreshed its read-outs, so its controls can follow.</summary>
    public event Action? Refreshed;

    // ---- showing ----

    public void Enable()
    {
        if (playerVirtualCamera.IsAlive())
        {
            // Both angles and offset are read once up front, because each handler call below
            // writes back to the camera. Passing them through the handlers fills the stored values
            // and the labels in one go.
            var e = playerVirtualCamera!.Transform.EulerAngles;
            OnXRotationChanged(Positive(e.X));
            OnYRotationChanged(Positive(e.Y));
            OnZRotationChanged(Positive(e.Z));
            var o = playerVirtualCamera.FollowOffset;
            OnXOffsetChanged(o.X);
            OnYOffsetChanged(o.Y);
            OnZOffsetChanged(o.Z);
        }
        // The object goes active before the slide so the movement can be seen, and Refreshed comes
        // after the camera values and labels are set, so a listener finds them up to date.
        GameObject.SetActive(true);
        IsShown = true;
        UpdateTexts();
        Refreshed?.Invoke();
        Slide(ShownX, null);
    }

    public void Disable()
    {
        IsShown = false;
        // Deactivation waits for the end of the slide; done at once, it would hide the panel
        // before it had moved.
        Slide(HiddenX, () => GameObject.SetActive(false));
    }

    /// <summary>
    /// Moves the panel to the given anchored X and then runs the callback. Without a RectTransform
    /// there is nothing to move, so the callback runs at once and Disable still deactivates the
    /// object.
    /// </summary>
    private void Slide(float x, Action? then)
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null)
        {
            then?.Invoke();
            return;
        }
        // Ends a slide still under way, so that opening and closing in quick succession do not
        // leave two tweens pulling one panel in opposite directions.
        rect.KillTweens();
        var tween = rect.TweenAnchorPosX(x, SlideSeconds).SetLink(this);
        if (then != null) tween.OnComplete(then);
    }

    /// <summary>
    /// Maps an angle into 0 up to but not including 360. The remainder keeps the sign of its input,
    /// hence the added turn: -90 gives -90, then 270, and 270 stays; 370 gives 10, then 370, then
    /// 10.
    /// </summary>
    private static float Positive(float degrees) => ((degrees % 360f) + 360f) % 360f;

    // ---- camera ----

    public void OnXRotationChanged(float value) => Rotate(0, value);
    public void OnYRotationChanged(float value) => Rotate(1, value);
    public void OnZRotationChanged(float value) => Rotate(2, value);

    /// <summary>
    /// Axis 0 is X, 1 is Y and anything else is Z. The value is stored and shown even when there is
    /// no live camera to turn.
    /// </summary>
    private void Rotate(int axis, float value)
    {
        var s = rotationSettings;
        switch (axis)
        {
            case 0: s.xRotation = value; Show(s.textX, value); break;
            case 1: s.yRotation = value; Show(s.textY, value); break;
            default: s.zRotation = value; Show(s.textZ, value); break;
        }
        if (!playerVirtualCamera.IsAlive()) return;
        var t = playerVirtualCamera!.Transform;
        // The other two angles are read back from the camera, not from rotationSettings, so only
        // the requested axis is replaced.
        var e = t.EulerAngles;
        e = axis switch { 0 => e with { X = value }, 1 => e with { Y = value }, _ => e with { Z = value } };
        t.Rotation = Quat.Euler(e.X, e.Y, e.Z);
    }

    public void OnXOffsetChanged(float value) => Offset(0, value);
    public void OnYOffsetChanged(float value) => Offset(1, value);
    public void OnZOffsetChanged(float value) => Offset(2, value);

    /// <summary>
    /// Uses the same axis numbers as Rotate. Both virtual cameras get the new value on that axis
    /// while each keeps its own other two, and a camera that is not alive is skipped.
    /// </summary>
    private void Offset(int axis, float value)
    {
        var s = offsetSettings;
        switch (axis)
        {
            case 0: s.xRotation = value; Show(s.textX, value); break;
            case 1: s.yRotation = value; Show(s.textY, value); break;
            default: s.zRotation = value; Show(s.textZ, value); break;
        }
        foreach (var cam in new[] { playerVirtualCamera, vacuumVirtualCamera })
        {
            if (!cam.IsAlive()) continue;
            var o = cam!.FollowOffset;
            cam.FollowOffset = axis switch { 0 => o with { X = value }, 1 => o with { Y = value }, _ => o with { Z = value } };
        }
    }

    public void ChangeTypeCamera(int type) => cameraStateItem?.ChangeState(type);

    // ---- timings ----

    public void SetDurationMagnet(string text)
    {
        // The target is checked before the text, so with no magnet settings even a valid number is
        // refused, with the reason that matters.
        if (Settings?.MagnetSettings is not { } magnet) { Refuse("The magnet has no settings to change."); return; }
        if (!ReadInt(text, "magnet duration", 1, 3600, out int v)) return;
        magnet.durationInActivateState = v;
        UpdateTexts();
    }

    public void SetMagnetCoolDown(string text)
    {
        if (Settings?.MagnetSettings is not { } magnet) { Refuse("The magnet has no settings to change."); return; }
        // Zero is allowed here, unlike for the two durations, which start at 1.
        if (!ReadInt(text, "magnet cool-down", 0, 3600, out int v)) return;
        magnet.durationDefaultCoolDown = v;
        UpdateTexts();
    }

    public void SetBulldozerDuration(string text)
    {
        if (Settings is not { } settings) { Refuse("There are no game settings to change."); return; }
        if (!ReadInt(text, "bulldozer duration", 1, 3600, out int v)) return;
        settings.durationBulldozer = v;
        UpdateTexts();
    }

    // ---- instruments ----

    public void SetScrapperLvl(string text) => SetLevel(scrapperItem, text, "scraper level");
    public void SetHammerLvl(string text) => SetLevel(hammerItem, text, "hammer level");
    public void SetMaulLvl(string text) => SetLevel(maulItem, text, "maul level");
    public void SetVacuumLvl(string text) => SetLevel(vacuumCleaner, text, "vacuum cleaner level");

    /// <summary>
    /// Shared by the four instruments; the text is checked against the limits that
    /// ToolsDataComponent declares. The labels are refreshed afterwards because ShowLevel reads the
    /// level back from the tools table, not from the typed number.
    /// </summary>
    private void SetLevel(InstrumentItem? item, string text, string what)
    {
        if (item == null || toolsDataComponent == null) { Refuse($"There is no {what} to change here."); return; }
        if (!ReadInt(text, what, ToolsDataComponent.MinOffset, ToolsDataComponent.MaxOffset, out int v)) return;
        toolsDataComponent.UpgradeInstrumentFromCheat(item, v);
        UpdateTexts();
    }

    // ---- money and levels ----

    public void AddMoney() => gameManager?.MoneyComponent?.AddCoins(MoneyStep);

    public void SetIndexLevel(string text)
    {
        var levels = Levels;
        if (levels == null) { Refuse("There is no level list to jump in."); return; }
        if (!ReadInt(text, "level", 0, 9999, out int v)) return;
        // Tools are reset only once the number has been accepted, so a mistyped level leaves them
        // alone. The level must be set before the load, which takes no index of its own.
        toolsDataComponent?.ResetToolsDataForCheat();
        levels.SetLevel(v);
        levels.LoadCurrentLevel();
    }

    // ---- looks ----

    public void ChangeLut(int index)
    {
        var grading = GameHost.Current?.GetSystem<RenderingSystem>().ColorGrading;
        if (grading == null) return;
        // Index 0 or 1 picks a texture; any other index, or an unset texture, gives null. Null
        // switches grading off but leaves the last lookup in place.
        var table = index switch { 0 => Texture1, 1 => Texture2, _ => null };
        grading.Lookup = table ?? grading.Lookup;
        grading.Enabled = table != null;
    }

    // ---- movement ----

    public void ChangePlayerSpeed(string text)
    {
        if (Settings?.PlayerSettings is not { } player) { Refuse("There are no player settings to change."); return; }
        // No label of this panel shows the speed, so there is no UpdateTexts call here.
        if (ReadFloat(text, "character speed", 0.1f, 100f, out float v)) player.SpeedAvatar = v;
    }

    public void ChangeVCSpeed(string text)
    {
        if (Settings?.PlayerSettings is not { } player) { Refuse("There are no player settings to change."); return; }
        if (ReadFloat(text, "vacuum cleaner speed", 0.1f, 100f, out float v)) player.SpeedVacuumCleaner = v;
    }

    public void ChangePlayerHandCapacity(string text)
    {
        if (capacityPlayerHandItem == null) { Refuse("There is no hand capacity to change here."); return; }
        if (ReadFloat(text, "hand capacity", 0f, 1000f, out float v)) capacityPlayerHandItem.UpdateCapacityEvent(v);
    }

    // ---- read-outs ----

    public void UpdateTexts()
    {
        var settings = Settings;
        if (settings?.MagnetSettings is { } magnet)
        {
            Show(textDurationMagnet, magnet.durationInActivateState);
            Show(textMagnetCoolDown, magnet.durationDefaultCoolDown);
        }
        if (settings != null) Show(textBulldozerDuration, settings.durationBulldozer);
        ShowLevel(textScrapper, scrapperItem);
        ShowLevel(textHammer, hammerItem);
        ShowLevel(textMaul, maulItem);
        ShowLevel(textVacuum, vacuumCleaner);
    }

    private void ShowLevel(Label? label, InstrumentItem? item)
    {
        if (label == null || item == null || toolsDataComponent == null) return;
        // An instrument's level is stored under its first obstacle layer. With no layers or no
        // entry in the table, the label keeps its old text.
        if (item.obstaclesLayers.Count > 0 && toolsDataComponent.Table.TryGetValue(item.obstaclesLayers[0], out int level))
            label.Text = label.Name + " " + level.ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>
    /// The label's name doubles as its caption: a label named "Speed" with 12.5 reads "Speed 12.5"
    /// where the culture uses a point. Renaming the label therefore changes what is displayed.
    /// </summary>
    private static void Show(Label? label, float value)
    {
        if (label != null) label.Text = label.Name + " " + value.ToString(CultureInfo.CurrentCulture);
    }

    // ---- entries ----

    private bool ReadInt(string? text, string what, int min, int max, out int value)
    {
        if (!int.TryParse(text?.Trim(), NumberStyles.Integer, CultureInfo.CurrentCulture, out value))
            return Refuse($"The {what} must be a whole number, not \"{text}\".");
        if (value < min || value > max) return Refuse($"The {what} must be from {min} to {max}, not {value}.");
        return true;
    }

    private bool ReadFloat(string? text, string what, float min, float max, out float value)
    {
        // "NaN" can parse as a float and is neither below min nor above max, so without the finite
        // check it would slip through the range test. Parsing uses the same culture as the labels,
        // so a displayed number can be typed back.
        if (!float.TryParse(text?.Trim(), NumberStyles.Float, CultureInfo.CurrentCulture, out value) || !float.IsFinite(value))
            return Refuse($"The {what} must be a number, not \"{text}\".");
        if (value < min || value > max) return Refuse($"The {what} must be from {min} to {max}, not {value}.");
        return true;
    }

    /// <summary>
    /// The result is always false, which lets the readers report and fail in a single return. Call
    /// it before anything is written, since the log line states that nothing was changed.
    /// </summary>
    private bool Refuse(string message)
    {
        Debug.LogWarning("Cheats: " + message + " Nothing was changed.");
        if (textMessage != null) textMessage.Text = message;
        return false;
    }
}

/// <summary>A bulldozer button of the panel's demo scene; clicking it does nothing.</summary>
public class BulldozerDemoButton : Component
{
    public _GameData_.Scripts.Entities.Player.Bulldozer.BulldozerComponent? bulldozerComponent;

    public void OnClick() { }
}

/// <summary>Opens and closes the panel with a key on the desktop, where there is no debug gesture.</summary>
public class CheatsKey : Component
{
    public Cheats? cheats;
    public Key key = Key.F1;

    protected override void Update()
    {
        // Comparing with true also covers a missing host, where the result is null and the key is
        // ignored.
        if (cheats == null || GameHost.Current?.Input.WasPressed(key) != true) return;
        if (cheats.IsShown) cheats.Disable();
        else cheats.Enable();
    }
}
