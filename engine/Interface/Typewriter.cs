namespace Engine;

/// <summary>
/// Types the text of the <see cref="Label"/> on the same object letter by letter and hides it again
/// from the first letter. Runs on game time unless <see cref="UseRealTime"/> is set: after t seconds of
/// typing, floor(t × <see cref="CharactersPerSecond"/>) letters show.
/// </summary>
public sealed class Typewriter : Component
{
    private double _typed, _hidden;
    private int _end;

    public float CharactersPerSecond { get; set; } = 30f;
    public float HideCharactersPerSecond { get; set; } = 60f;
    public bool UseRealTime { get; set; }

    public bool IsShowing { get; private set; }
    public bool IsHiding { get; private set; }

    public UiEvent OnTextShowed { get; } = new();
    public UiEvent OnTextDisappeared { get; } = new();

    public Label Label => GetComponent<Label>() ?? throw new InvalidOperationException($"Typewriter on '{Name}' needs a Label on the same object.");

    /// <summary>Shows a text by typing it from its first letter (also when it is already shown).</summary>
    public void ShowText(string text)
    {
        var label = Label;
        label.Text = text;
        label.FirstVisibleCharacter = 0;
        label.MaxVisibleCharacters = 0;
        _typed = 0;
        _hidden = 0;
        _end = 0;
        IsHiding = false;
        IsShowing = true;
        if (label.CharacterCount == 0) Finish();
    }

    /// <summary>Starts hiding what is shown, from the first letter; typing stops where it is.</summary>
    public void StartDisappearingText()
    {
        var label = Label;
        int visible = label.MaxVisibleCharacters < 0 ? label.CharacterCount : label.MaxVisibleCharacters;
        IsShowing = false;
        if (visible <= label.FirstVisibleCharacter || IsHiding) return;
        _end = visible;
        _hidden = label.FirstVisibleCharacter;
        IsHiding = true;
    }

    protected override void Update()
    {
        if (!IsShowing && !IsHiding) return;
        float dt = UseRealTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var label = Label;
        if (IsShowing)
        {
            _typed += dt * CharactersPerSecond;
            int n = (int)Math.Min(label.CharacterCount, Math.Floor(_typed + 1e-6));
            label.MaxVisibleCharacters = n;
            if (n >= label.CharacterCount) Finish();
        }
        else if (IsHiding)
        {
            _hidden += dt * HideCharactersPerSecond;
            int first = (int)Math.Min(_end, Math.Floor(_hidden + 1e-6));
            label.FirstVisibleCharacter = first;
            if (first >= _end)
            {
                IsHiding = false;
                OnTextDisappeared.Invoke();
            }
        }
    }

    private void Finish()
    {
        IsShowing = false;
        OnTextShowed.Invoke();
    }
}
