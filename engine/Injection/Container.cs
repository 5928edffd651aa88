using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Marks a field, property or method (any name, usually <c>Init</c>) the container fills or calls.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method | AttributeTargets.Constructor)]
public sealed class InjectAttribute : Attribute
{
    /// <summary>Leave the member empty instead of failing when nothing is bound.</summary>
    public bool Optional { get; set; }
}

/// <summary>A missing or broken binding; the message names the type and who asked for it.</summary>
public sealed class InjectionException : Exception
{
    public InjectionException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Single-instance bindings by type, with a parent to fall back on (a scene's container has the
/// persistent one as parent). Everything it hands out has been injected first, so an object's
/// [Inject] method always sees collaborators whose own injection is done.
/// </summary>
public sealed class Container
{
    private readonly Dictionary<Type, Binding> _bindings = new();
    private readonly InjectionSystem _system;

    internal Container(InjectionSystem system, Container? parent, Scene? scene, string name)
    {
        _system = system;
        Parent = parent;
        Scene = scene;
        Name = name;
    }

    public Container? Parent { get; }

    /// <summary>The scene whose objects bindings "from the hierarchy" search; the persistent scene for the root container.</summary>
    public Scene? Scene { get; }

    public string Name { get; }

    public BindingBuilder<T> Bind<T>() where T : class
    {
        if (_bindings.ContainsKey(typeof(T)))
            throw new InjectionException($"{typeof(T).Name} is bound twice in the {Name} container.");
        var b = new Binding(typeof(T));
        _bindings[typeof(T)] = b;
        return new BindingBuilder<T>(b);
    }

    /// <summary>Shortcut for <c>Bind&lt;T&gt;().FromInstance(instance)</c>.</summary>
    public void BindInstance<T>(T instance) where T : class => Bind<T>().FromInstance(instance);

    public bool HasBinding(Type type) => _bindings.ContainsKey(type) || Parent?.HasBinding(type) == true;

    public T Resolve<T>() where T : class => (T)Resolve(typeof(T), null, null);

    public T? TryResolve<T>() where T : class => TryResolve(typeof(T), null, null, out var v) ? (T)v! : null;

    public object Resolve(Type type) => Resolve(type, null, null);

    /// <summary>Fills the [Inject] fields and properties of an object and calls its [Inject] methods (once per object).</summary>
    public void Inject(object target) => _system.Inject(this, target, strict: true);

    /// <summary>Injects every component of an object and its children, inactive ones included (each once).</summary>
    public void InjectGameObject(GameObject go) => _system.InjectTree(this, go, strict: true);

    /// <summary>A plain object made with its constructor's parameters resolved, then injected.</summary>
    public T Construct<T>() where T : class => (T)Construct(typeof(T), null);

    public GameObject Instantiate(GameObject template, Transform? parent = null) =>
        Instantiation.Clone(template, parent, null, null, InjectCopy);

    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiation.Clone(template, parent, position, rotation, InjectCopy);

    public T Instantiate<T>(T template, Transform? parent = null) where T : Component =>
        Instantiation.CloneComponent(template, parent, null, null, InjectCopy);

    public T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        Instantiation.CloneComponent(template, parent, position, rotation, InjectCopy);

    private void InjectCopy(GameObject copy) => _system.InjectTree(this, copy, strict: true);

    internal object Resolve(Type type, object? asker, string? member)
    {
        if (TryResolve(type, asker, member, out var value)) return value!;
        throw Missing(type, asker, member);
    }

    internal InjectionException Missing(Type type, object? asker, string? member) =>
        new($"Nothing is bound for {type.Name}{Asker(asker, member)} (looked in the {Chain()}).");

    internal bool TryResolve(Type type, object? asker, string? member, out object? value)
    {
        if (type == typeof(Container))
        {
            value = this;
            return true;
        }
        for (var c = this; c != null; c = c.Parent)
        {
            if (!c._bindings.TryGetValue(type, out var binding)) continue;
            value = c.Produce(binding, asker, member);
            return true;
        }
        value = null;
        return false;
    }

    internal IEnumerable<Binding> NonLazyBindings() => _bindings.Values.Where(b => b.NonLazy);

    internal object Produce(Binding b, object? asker, string? member)
    {
        if (b.Instance is { } cached && (cached is not EngineObject eo || !eo.IsDestroyed)) return Ready(cached);
        if (b.Producing)
            throw new InjectionException($"{b.Contract.Name} needs itself to be made{Asker(asker, member)}: the bindings form a cycle.");
        b.Producing = true;
        try
        {
            object instance = b.Source switch
            {
                BindingSource.Instance => b.Instance ?? throw new InjectionException($"The instance bound for {b.Contract.Name} is empty{Asker(asker, member)}."),
                BindingSource.Hierarchy => FindInHierarchy(b) ?? throw new InjectionException(
                    $"No {b.Concrete.Name} was found among the objects of {SceneName} (inactive included) for the binding of {b.Contract.Name}{Asker(asker, member)}."),
                BindingSource.Method => b.Method!(this) ?? throw new InjectionException($"The method bound for {b.Contract.Name} gave nothing{Asker(asker, member)}."),
                _ => Construct(b.Concrete, b),
            };
            if (!b.Contract.IsInstanceOfType(instance))
                throw new InjectionException($"The binding of {b.Contract.Name} gave a {instance.GetType().Name}{Asker(asker, member)}.");
            b.Instance = instance;
            return Ready(instance);
        }
        finally
        {
            b.Producing = false;
        }
    }

    /// <summary>A bound object is injected before it is handed out (a no-op when it was already).</summary>
    private object Ready(object instance)
    {
        _system.InjectIfPending(this, instance);
        return instance;
    }

    private object? FindInHierarchy(Binding b)
    {
        var scene = Scene;
        if (scene == null) return null;
        var buffer = new List<Component>();
        foreach (var root in scene.RootObjects)
        {
            if (root.IsDestroyed) continue;
            buffer.Clear();
            root.GetComponentsInChildren(true, buffer);
            foreach (var c in buffer)
                if (!c.IsDestroyed && b.Concrete.IsInstanceOfType(c)) return c;
        }
        return null;
    }

    internal object Construct(Type type, Binding? binding)
    {
        if (type.IsAbstract || type.IsInterface)
            throw new InjectionException($"{type.Name} cannot be made: it is abstract. Bind it To<a class>() or FromInstance.");
        if (typeof(EngineObject).IsAssignableFrom(type))
            throw new InjectionException($"{type.Name} is an engine object: bind it FromComponentInHierarchy or FromInstance.");
        var ctors = type.GetConstructors(BindingFlags.Public | BindingFlags.Instance);
        var ctor = ctors.FirstOrDefault(c => c.IsDefined(typeof(InjectAttribute))) ?? ctors.OrderByDescending(c => c.GetParameters().Length).FirstOrDefault()
                   ?? throw new InjectionException($"{type.Name} has no public constructor.");
        var ps = ctor.GetParameters();
        var args = new object?[ps.Length];
        for (int i = 0; i < ps.Length; i++)
        {
            if (TryResolve(ps[i].ParameterType, type, ps[i].Name, out var v)) args[i] = v;
            else if (ps[i].HasDefaultValue) args[i] = ps[i].DefaultValue;
            else throw Missing(ps[i].ParameterType, type, $"parameter {ps[i].Name} of its constructor");
        }
        object instance;
        try { instance = ctor.Invoke(args); }
        catch (TargetInvocationException e) { throw new InjectionException($"The constructor of {type.Name} failed: {e.InnerException?.Message}", e.InnerException); }
        if (binding != null) binding.Instance = instance;
        _system.Inject(this, instance, strict: true);
        return instance;
    }

    private string SceneName => Scene == null ? "no scene" : Scene.IsPersistent ? "the objects kept across scene loads" : "scene " + Scene.Name;

    private string Chain()
    {
        var names = new List<string>();
        for (var c = this; c != null; c = c.Parent) names.Add(c.Name);
        return string.Join(" and ", names) + " container" + (names.Count > 1 ? "s" : "");
    }

    internal static string Asker(object? asker, string? member)
    {
        if (asker == null) return "";
        string who = asker switch
        {
            Component c => $"{c.GetType().Name} on \"{SafeName(c)}\"",
            Type t => t.Name,
            _ => asker.GetType().Name,
        };
        return $", asked for by {who}" + (member == null ? "" : $" ({member})");
    }

    private static string SafeName(Component c)
    {
        try { return c.GameObject.Name; }
        catch (InvalidOperationException) { return "?"; }
    }
}

internal enum BindingSource { New, Instance, Hierarchy, Method }

internal sealed class Binding
{
    public Binding(Type contract)
    {
        Contract = contract;
        Concrete = contract;
    }

    public Type Contract { get; }
    public Type Concrete;
    public BindingSource Source = BindingSource.New;
    public object? Instance;
    public Func<Container, object?>? Method;
    public bool NonLazy;
    public bool Producing;
}

/// <summary>How a binding gets its one instance. The instance is made or found on first request
/// unless <see cref="NonLazy"/> asks for it when the container is built.</summary>
public readonly struct BindingBuilder<T> where T : class
{
    private readonly Binding _b;

    internal BindingBuilder(Binding b) { _b = b; }

    /// <summary>The class to make or look for, when T is an interface or base class.</summary>
    public BindingBuilder<T> To<TConcrete>() where TConcrete : class, T
    {
        _b.Concrete = typeof(TConcrete);
        return this;
    }

    public BindingBuilder<T> FromInstance(T instance)
    {
        ArgumentNullException.ThrowIfNull(instance, $"instance for {typeof(T).Name}");
        _b.Source = BindingSource.Instance;
        _b.Instance = instance;
        return this;
    }

    /// <summary>The first such component among the container's scene objects, inactive ones included.</summary>
    public BindingBuilder<T> FromComponentInHierarchy()
    {
        _b.Source = BindingSource.Hierarchy;
        return this;
    }

    /// <summary>A new plain object; its constructor's parameters are resolved (the container itself included).</summary>
    public BindingBuilder<T> FromNew()
    {
        _b.Source = BindingSource.New;
        return this;
    }

    public BindingBuilder<T> FromMethod(Func<Container, T> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        _b.Source = BindingSource.Method;
        _b.Method = make;
        return this;
    }

    /// <summary>Make or find the instance as soon as the container is built, before the scene's objects are injected.</summary>
    public BindingBuilder<T> NonLazy()
    {
        _b.NonLazy = true;
        return this;
    }
}

/// <summary>What to fill in a class, base class members first; found once per type.</summary>
internal sealed class InjectionPlan
{
    private static readonly ConditionalWeakTable<Type, InjectionPlan> Plans = new();

    public readonly List<(MemberInfo Member, Type Type, bool Optional)> Members = new();
    public readonly List<(MethodInfo Method, ParameterInfo[] Parameters)> Methods = new();

    public bool IsEmpty => Members.Count == 0 && Methods.Count == 0;

    public static InjectionPlan For(Type type) => Plans.GetValue(type, static t => new InjectionPlan(t));

    private InjectionPlan(Type type)
    {
        var chain = new List<Type>();
        for (var x = type; x != null && x != typeof(object) && x != typeof(Component) && x != typeof(EngineObject); x = x.BaseType) chain.Add(x);
        chain.Reverse();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var methods = new HashSet<MethodInfo>();
        foreach (var x in chain)
        {
            foreach (var f in x.GetFields(flags))
                if (f.GetCustomAttribute<InjectAttribute>() is { } a) Members.Add((f, f.FieldType, a.Optional));
            foreach (var p in x.GetProperties(flags))
                if (p.GetCustomAttribute<InjectAttribute>() is { } a)
                {
                    if (p.SetMethod == null) throw new InjectionException($"{x.Name}.{p.Name} is marked [Inject] but cannot be set.");
                    Members.Add((p, p.PropertyType, a.Optional));
                }
            foreach (var m in x.GetMethods(flags))
            {
                // An override is called once, through its first declaration (the call still reaches the override).
                var first = m.GetBaseDefinition();
                if (m.IsDefined(typeof(InjectAttribute), inherit: true) && methods.Add(first)) Methods.Add((first, first.GetParameters()));
            }
        }
    }
}
