/*
 * Writing State, Rotation or Offset directly notifies nobody; listeners hear of a change only
 * through the two methods.
 */
using System.Numerics;
using Engine;

namespace Game.Scripts.ScriptableObjects;

/// <summary>The character camera's state, shared by the camera, the cheats panel and remote values.</summary>
public sealed class CameraStateItem : ScriptableAsset
{
    public Vector3 Rotation;
    public Vector3 Offset;
    public int State;
    public int PreviousState { get; private set; }
    public bool IsUpdateCamera;

    public event Action<int>? OnChangeState;
    public event Action? OnUpdateRotationAndOffset;

    public void ChangeState(int newState)
    {
        // Taken before State is overwritten: from 1, ChangeState(2) leaves PreviousState 1, and a
        // second ChangeState(2) makes it 2 and still raises the event.
        PreviousState = State;
        State = newState;
        OnChangeState?.Invoke(newState);
    }

    public void CallUpdateRotationAndOffset()
    {
        IsUpdateCamera = true;
        OnUpdateRotationAndOffset?.Invoke();
    }
}
