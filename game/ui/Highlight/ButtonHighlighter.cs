using System.Numerics;
using Engine;

/// <summary>
/// Makes an interface button pulse (grow by <see cref="sizeDelta"/> and back) and shine in an
/// endless loop: a shine swept once a loop through "_Progress", or the shader's own shine with a
/// pause. The loop pauses while the component is disabled.
/// </summary>
public class ButtonHighlighter : Component
{
    public const string ShineShaderName = "UI/ButtonShine";
    public static readonly int Progress = Shader.PropertyToID("_Progress");

    public bool useScaleAnimation = true;
    public float sizeDelta = 0.15f;
    public float animationDuration = 1.5f;
    public float scaleInterval = 1.5f;
    public bool useManualShining = true;
    public Material? shiningMaterial;
    public float shiningDuration = 1f;
    public string animKeyword = "_ISAUTOMATIC_ON";
    [NonSerialized] private Tween animSequence;

    public Tween AnimSequence => animSequence;

    protected override void Start()
    {
        var rect = GetComponent<RectTransform>();
        var target = rect != null ? rect.Transform : Transform;
        var seq = Tweens.Sequence();
        if (useScaleAnimation)
        {
            var grown = target.LocalScale + new Vector3(sizeDelta);
            seq.Append(target.TweenScale(grown, animationDuration).SetEase(Ease.InOutSine));
            seq.Append(target.TweenScale(Vector3.One, animationDuration));
            seq.SetEase(Ease.InOutSine);
        }
        if (shiningMaterial != null)
        {
            var m = shiningMaterial;
            if (useManualShining)
            {
                m.DisableKeyword(animKeyword);
                m.SetFloat(Progress, 0f);
                seq.Append(HighlightMaterials.TweenFloat(m, Progress, 1f, shiningDuration));
            }
            else
            {
                m.EnableKeyword(animKeyword);
                seq.AppendInterval(scaleInterval);
            }
        }
        else if (!useManualShining) seq.AppendInterval(scaleInterval);
        animSequence = seq.SetLoops(-1, LoopType.Restart).SetLink(this);
    }

    protected override void OnDisable()
    {
        if (animSequence.IsActive) animSequence.Pause();
    }

    protected override void OnEnable()
    {
        if (animSequence.IsActive) animSequence.Play();
    }

    /// <summary>An interface material whose diagonal shine sits at "_Progress" (0 before the left edge, 1 past the right).</summary>
    public static Material CreateShineMaterial() => new(Shader.Find(ShineShaderName) ?? InterfaceShader.Register(ShineShaderName, ShineSource)) { Name = "ButtonShine" };

    private const string ShineSource = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float _Progress;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            float along = (fragTexCoord.x + fragTexCoord.y * 0.4) / 1.4;
        #ifdef _ISAUTOMATIC_ON
            float shine = 0.15;
        #else
            float shine = smoothstep(0.12, 0.0, abs(along - (_Progress * 1.4 - 0.2)));
        #endif
            finalColor = vec4(mix(c.rgb, vec3(1.0), shine * 0.7), c.a);
        }
        """;
}
