using Engine;
using Game.Scripts.ScriptableObjects;

namespace _GameData_.Scripts.Entities.Player;

/// <summary>
/// One candidate camera of a body, for one camera state: it becomes the body's camera when the shared
/// camera state switches to its state, and takes the remote rotation and follow offset when asked.
/// </summary>
public class CharacterCamera : Component
{
    public CameraStateItem? cameraStateItem;
    public int Type;
    /// <summary>The body (a component implementing <see cref="ICameraContainer"/>).</summary>
    public Component? cameraContainer;
    public bool IsRemoteConfigiration;

    [NonSerialized] private VirtualCamera? virtualCamera;
    [NonSerialized] private CameraStateItem? _subscribedState;
    [NonSerialized] private bool _listening;

    private ICameraContainer? Container => cameraContainer.IsAlive() ? cameraContainer as ICameraContainer : null;

    public VirtualCamera? VirtualCamera => virtualCamera;

    protected override void Awake()
    {
        virtualCamera = GetComponent<VirtualCamera>();
        RemoteInjectData();
        _subscribedState = cameraStateItem;
        if (_subscribedState != null) _subscribedState.OnUpdateRotationAndOffset += RemoteInjectData;
    }

    // The asset outlives the scene: a destroyed camera must not stay on its list.
    protected override void OnDestroy()
    {
        if (_subscribedState != null) _subscribedState.OnUpdateRotationAndOffset -= RemoteInjectData;
        _subscribedState = null;
    }

    protected override void Start() => Transform.SetParent(null, true);

    protected override void OnEnable()
    {
        if (Container == null || cameraStateItem == null) return;
        cameraStateItem.OnChangeState += OnHandleChangeState;
        _listening = true;
    }

    protected override void OnDisable()
    {
        if (!_listening || cameraStateItem == null) return;
        cameraStateItem.OnChangeState -= OnHandleChangeState;
        _listening = false;
    }

    public void RemoteInjectData()
    {
        if (IsRemoteConfigiration && cameraStateItem is { IsUpdateCamera: true }) LoadCameraSettings();
    }

    public void LoadCameraSettings()
    {
        if (virtualCamera == null || cameraStateItem == null) return;
        virtualCamera.Transform.Rotation = Quat.Euler(cameraStateItem.Rotation);
        virtualCamera.FollowOffset = cameraStateItem.Offset;
    }

    public void OnHandleChangeState(int state)
    {
        if (virtualCamera == null) return;
        if (state != Type)
        {
            virtualCamera.Enabled = false;
            return;
        }
        var body = Container;
        if (body == null) return;
        if (body.Camera.IsAlive() && body.Camera != virtualCamera) body.Camera!.Enabled = false;
        virtualCamera.Enabled = body.IsCameraActive;
        body.Camera = virtualCamera;
    }
}
