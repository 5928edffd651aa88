using System.Collections;
using _GameData_.Scripts.ScriptableObjects.Items;
using Engine;
using Game.Scripts.Core;

namespace _GameData_.Scripts.UI.Hint;

/// <summary>
/// The hint line of a house scene: at each stage entry it shows what the stage asks for, sliding
/// the block out and back in with the new text; the auction shows its hint in the big label instead.
/// Stages without an entry keep the text they found.
/// </summary>
public class TextExplanationComponent : Component
{
    public const string TextBulldozer = "DESTROY EVERYTHING\nAND RECYCLE IT!";
    public const string TextAuction = "SELL TO THE CLIENTS\nFOR THE BEST PROFIT";
    public const string TextTakeMoney = "TAKE THE MONEY\nAND JUMP INTO THE CAR";
    public const string TextChooseDecoration = "CHOOSE A STYLE\nFOR THE HOUSE";

    [Inject] public GameplayComponent? gameplayComponent;
    public Dictionary<IDStateGame, string> textExplanation = new();
    public HintBlockController? hintBlockController;
    /// <summary>The big label the auction and the decoration choice use instead of the block.</summary>
    public Label? bigText;

    /// <summary>Raised after every hint shown.</summary>
    public event Action? OnHandleChangeHint;

    /// <summary>The text last asked for.</summary>
    public string Text { get; private set; } = "";

    /// <summary>The sliding block shows the hints (not the big label).</summary>
    public bool IsBlockShown => hintBlockController?.TextItem is { } item && item.GameObject.ActiveInHierarchy;

    public static Dictionary<IDStateGame, string> StageHints() => new()
    {
        [IDStateGame.demolishFurniture] = "DEMOLISH ALL\nTHE FURNITURE",
        [IDStateGame.demolishFloor] = "DEMOLISH\nTHE FLOOR",
        [IDStateGame.demolishWall] = "DEMOLISH ALL THE WALLS",
        [IDStateGame.collectionTrash] = "COLLECT ALL THE TRASH\nAND RECYCLE IT",
        [IDStateGame.decorationFloor] = "INSTALL\nA NEW FLOOR",
        [IDStateGame.decorationFurniture] = "DECORATE\nTHE BUILDING",
        [IDStateGame.buildWalls] = "INSTALL NEW WALLS",
        [IDStateGame.bulldozer] = TextBulldozer,
        [IDStateGame.auction] = TextAuction,
    };

    protected override void Awake()
    {
        textExplanation = StageHints();
        if (bigText != null) bigText.GameObject.SetActive(false);
        // The block slides in empty: the first stage entry fills it.
        hintBlockController?.ResetHint("");
    }

    protected override void OnEnable()
    {
        if (gameplayComponent != null) gameplayComponent.ChangeGameState += OnChangeGameState;
    }

    protected override void OnDisable()
    {
        if (gameplayComponent != null) gameplayComponent.ChangeGameState -= OnChangeGameState;
    }

    private void OnChangeGameState(IDStateGame id)
    {
        if (id == IDStateGame.auction) HintWithoutBarActivate();
        if (textExplanation.TryGetValue(id, out var text)) UpdateHint(text);
    }

    /// <summary>Shows a hint: in the block with its slide, or at once in the big label while that is in use.</summary>
    public void UpdateHint(string text)
    {
        Text = text;
        if (IsBlockShown) hintBlockController!.ResetHint(text);
        else if (bigText != null) bigText.Text = text;
        OnHandleChangeHint?.Invoke();
    }

    /// <summary>As if the stage <paramref name="id"/> were entered again.</summary>
    public void Reset(IDStateGame id) => OnChangeGameState(id);

    public void HintWithoutBarActivate() => SetBlockShown(false);

    public void HintWithoutBarDeactivate() => SetBlockShown(true);

    private void SetBlockShown(bool block)
    {
        if (hintBlockController?.TextItem is { } item) item.GameObject.SetActive(block);
        // The empty block would stand at the top while the big label speaks.
        if (hintBlockController?.hintBlock is { } panel) panel.GameObject.SetActive(block);
        if (bigText != null) bigText.GameObject.SetActive(!block);
    }
}

/// <summary>Confetti at every hint change, from 3 s after the scene's first frame on.</summary>
public class ConfettiTextExplanationListener : Component
{
    public const float Delay = 3f;

    public TextExplanationComponent? textExplanationComponent;
    public ParticleSystem? vfx;

    public bool Available { get; private set; }

    [NonSerialized] private TextExplanationComponent? _listened;

    protected override void Awake()
    {
        vfx ??= GetComponent<ParticleSystem>();
        StartRoutine(BecomeAvailable());
    }

    private IEnumerator BecomeAvailable()
    {
        yield return new WaitSeconds(Delay);
        Available = true;
    }

    protected override void OnEnable()
    {
        _listened = textExplanationComponent;
        if (_listened != null) _listened.OnHandleChangeHint += OnHandleChangeHint;
    }

    protected override void OnDisable()
    {
        if (_listened != null) _listened.OnHandleChangeHint -= OnHandleChangeHint;
        _listened = null;
    }

    private void OnHandleChangeHint()
    {
        if (Available) vfx?.Play(true);
    }
}

/// <summary>The how-to-move hint: gone for good at the first touch or click in this scene.</summary>
public class JoystickTutorialListener : Component
{
    protected override void Update()
    {
        if (TouchInput.TouchCount > 0 || GameHost.Current?.Input is { } input && input.WasPressed(MouseButton.Left))
            GameObject.SetActive(false);
    }
}

/// <summary>Binds the scene's hint line.</summary>
public sealed class TextExplanationInstaller : Installer
{
    public TextExplanationComponent? context;

    public override void InstallBindings(Container container) =>
        container.Bind<TextExplanationComponent>().FromInstance(context ?? throw new InvalidOperationException($"{nameof(TextExplanationInstaller)} on \"{Name}\" has no hint line set."));
}
