using System.Text;

namespace Engine;

public enum LabelAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A TrueType font by file path, for labels that want another font than the game's own (which the
/// backend finds: the configured font, else a well-known system font, else its built-in one).
/// </summary>
public sealed class LabelFont
{
    public LabelFont(string path) => Path = path ?? throw new ArgumentNullException(nameof(path));

    public string Path { get; }
}

/// <summary>
/// A text label. The text is kept as UTF-8 bytes (ending in a zero byte) and code points, encoded only
/// when the text changes, so drawing an unchanged label allocates nothing. Only characters in the
/// visible range are drawn, but all of them take their place, so a typewriter does not move the text.
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private byte[] _utf8 = { 0 };
    private int[] _codepoints = Array.Empty<int>();

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            int n = Encoding.UTF8.GetByteCount(value);
            _utf8 = new byte[n + 1];
            Encoding.UTF8.GetBytes(value, 0, value.Length, _utf8, 0);
            int count = 0;
            foreach (var _ in value.EnumerateRunes()) count++;
            _codepoints = new int[count];
            count = 0;
            foreach (var rune in value.EnumerateRunes()) _codepoints[count++] = rune.Value;
            Version++;
        }
    }

    /// <summary>Font size in canvas units (line height before line spacing).</summary>
    public float FontSize { get; set; } = 40f;
    public LabelAlignment Alignment { get; set; } = LabelAlignment.MiddleCenter;
    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;
    /// <summary>Another font than the game's own; none uses the game's font.</summary>
    public LabelFont? Font { get; set; }
    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>First character drawn (characters before it are hidden).</summary>
    public int FirstVisibleCharacter { get; set; }
    /// <summary>Last visible character + 1; negative shows all.</summary>
    public int MaxVisibleCharacters { get; set; } = -1;

    /// <summary>Changes whenever the text changes (the backend re-lays out on it).</summary>
    public int Version { get; private set; }
    public int CharacterCount => _codepoints.Length;
    public ReadOnlySpan<int> Codepoints => _codepoints;
    /// <summary>UTF-8 bytes of the text followed by a zero byte.</summary>
    public ReadOnlySpan<byte> Utf8WithTerminator => _utf8;

    public bool IsCharacterVisible(int index) =>
        index >= FirstVisibleCharacter && (MaxVisibleCharacters < 0 || index < MaxVisibleCharacters);

    /// <summary>Cached layout the backend keeps with the label; not part of the label's state.</summary>
    [NonSerialized] internal object? BackendCache;

    protected override void OnPopulateMesh(UiMesh mesh, Rect rect) { }

    internal override void AppendTo(UiDrawList list, UiMesh scratch, float alpha)
    {
        if (_codepoints.Length == 0) return;
        var c = DrawColor;
        c.A *= alpha;
        if (c.A <= 0f) return;
        var o = OutlineColor;
        o.A *= c.A;
        list.AddText(this, Transform.LocalToWorldMatrix, RectTransform.Rect, c, o);
    }
}
