using System.Runtime.Serialization;

namespace Quellon.Core.Utils;

[Serializable]
public class WeakReferenceT<T> : WeakReference where T : class
{
    public WeakReferenceT(T? target) : base(target) { }

    public WeakReferenceT(T? target, bool trackResurrection) : base(target, trackResurrection) { }

#pragma warning disable SYSLIB0051 // the runtime's object-serialisation constructor, kept as asked
    protected WeakReferenceT(SerializationInfo info, StreamingContext context) : base(info, context) { }
#pragma warning restore SYSLIB0051

    /// <summary>The target, or null once collected. A target that is not a T fails with an invalid cast.</summary>
    public new T? Target
    {
        get => (T?)base.Target;
        set => base.Target = value;
    }

    public bool TryGetTarget(out T? target)
    {
        target = (T?)base.Target;
        return target != null;
    }
}
