/*
 * Holds one value in a serializable struct that converts implicitly from and to T.
 */
namespace Quellon.Core;

[Serializable]
public struct Wrapper<T>
{
    public T value;

    public Wrapper(T value) => this.value = value;

    public static implicit operator Wrapper<T>(T value) => new(value);

    public static implicit operator T(Wrapper<T> wrapper) => wrapper.value;
}
