using System.Numerics;
using Engine;

namespace Game.Scripts.UI;

/// <summary>
/// One line at the top of the screen, from the loading screen on, when the save could not be read
/// (progress restored from its last good copy, or lost) or cannot be written (progress is kept for
/// this run only): the console is not where a player looks.
/// </summary>
public sealed class StorageNotice : Component
{
    public const int SortingOrder = 950;
    /// <summary>How long a note about the save read at start stays up.</summary>
    public const float LoadNoteSeconds = 8f;

    public const string RestoredText = "Your last progress could not be read: the game goes on from the last good save.";

    public Label? label;
    public GameObject? panel;
    [NonSerialized] private float _loadNoteLeft;
    [NonSerialized] private string? _loadNote;
    [NonSerialized] private bool _loadChecked;

    /// <summary>The notice's text right now; null while there is nothing to say.</summary>
    public string? Text => panel is { ActiveSelf: true } && label != null ? label.Text : null;

    /// <summary>Builds the notice once per host, kept across scene loads.</summary>
    public static StorageNotice Ensure()
    {
        var existing = FindObjectOfType<StorageNotice>(true);
        if (existing.IsAlive()) return existing!;
        var canvas = Ui.Canvas("StorageNotice", SortingOrder);
        DontDestroyOnLoad(canvas.GameObject);
        var notice = canvas.GameObject.AddComponent<StorageNotice>();
        var back = Ui.Image("Panel", canvas, new Color(0.12f, 0.1f, 0.1f, 0.85f));
        back.RaycastTarget = false;
        back.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(1000f, 150f));
        var text = Ui.Label("Text", back, "", 36f, new Color(1f, 0.86f, 0.5f, 1f));
        text.RectTransform.Stretch(20, 10, 20, 10);
        notice.label = text;
        notice.panel = back.GameObject;
        back.GameObject.SetActive(false);
        return notice;
    }

    public static string LostText(string folder) =>
        $"Your saved progress could not be read, so a new game starts. The damaged file is kept in {folder}.";

    public static string CannotSaveText(string folder) =>
        $"Progress cannot be saved: the folder {folder} cannot be written. This run is not kept.";

    protected override void Update()
    {
        if (GameHost.Current is not { } host) return;
        var storage = host.GetSystem<StorageSystem>();
        string folder = host.Options.DataDir;
        if (!_loadChecked)
        {
            _loadChecked = true;
            _loadNote = storage.Saves.LoadState switch
            {
                StoreLoad.Restored => RestoredText,
                StoreLoad.Lost => LostText(folder),
                _ => null,
            };
            _loadNoteLeft = _loadNote is null ? 0f : LoadNoteSeconds;
        }
        else if (_loadNoteLeft > 0f) _loadNoteLeft -= host.Time.UnscaledDeltaTime;

        string? text = storage.WriteError is not null ? CannotSaveText(folder) : _loadNoteLeft > 0f ? _loadNote : null;
        if (panel == null || label == null) return;
        if (text is null)
        {
            if (panel.ActiveSelf) panel.SetActive(false);
            return;
        }
        if (label.Text != text) label.Text = text;
        if (!panel.ActiveSelf) panel.SetActive(true);
    }
}
