namespace Pelloro.Engine.Scene;

/// <summary>
/// A part of a <see cref="SceneObject"/> that gives it behaviour or data. The host calls the lifecycle
/// handlers below; a type is visited in the per-step, per-frame and late phases only when it overrides
/// the matching handler.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal SceneObject? Owner;
    internal ComponentTypeInfo TypeInfo;
    internal bool Created;
    internal bool Started;
    internal bool StartQueued;
    internal bool Live;
    internal bool Destroyed;
    internal bool DestroyQueued;
    internal int FrameSlot = -1;
    internal int LateSlot = -1;
    internal int PhysicsSlot = -1;

    protected Component()
    {
        TypeInfo = ComponentTypeInfo.Of(GetType());
    }

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject => Owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => SceneObject.Transform;

    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    /// <summary>Switches the component's handlers on and off. A transform has no such switch and stays enabled.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || this is Transform)
                return;
            _enabled = value;
            if (Owner?.World is { } world)
            {
                if (value)
                    world.Activate(this);
                else
                    world.Deactivate(this);
            }
        }
    }

    /// <summary>True while the object is active in the scene and this component is enabled.</summary>
    public bool IsActiveAndEnabled => Live && !Destroyed;

    /// <summary>True once the component has really been destroyed.</summary>
    public bool IsDestroyed => Destroyed;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public void Broadcast(string message, object? argument = null, bool requireReceiver = false) =>
        SceneObject.Broadcast(message, argument, requireReceiver);

    /// <summary>A destroyed component equals null.</summary>
    public static bool operator ==(Component? left, Component? right)
    {
        bool leftGone = left is null || left.Destroyed;
        bool rightGone = right is null || right.Destroyed;
        if (leftGone || rightGone)
            return leftGone && rightGone;
        return ReferenceEquals(left, right);
    }

    public static bool operator !=(Component? left, Component? right) => !(left == right);

    /// <summary>True for a live (not destroyed) component.</summary>
    public static implicit operator bool(Component? component) => component is not null && !component.Destroyed;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => Owner is null ? GetType().Name : $"{Owner.Name} ({GetType().Name})";

    /// <summary>Once, when the component first exists on an active object in the scene.</summary>
    protected virtual void OnCreate() { }

    /// <summary>Each time the component becomes active and enabled.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Once, after the creating code has returned and before the first step or frame handler.</summary>
    protected virtual void OnStart() { }

    /// <summary>Every fixed physics step (1/60 s of game time).</summary>
    protected virtual void OnPhysicsStep() { }

    /// <summary>Every frame.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Every frame, after routines and all per-frame handlers.</summary>
    protected virtual void OnLateFrame() { }

    /// <summary>When the component stops being active and enabled, and before it is destroyed.</summary>
    protected virtual void OnDisable() { }

    /// <summary>When a created component is destroyed.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>The app goes to the background (true) or comes back (false).</summary>
    protected virtual void OnAppPause(bool paused) { }

    internal void RunCreate() => OnCreate();
    internal void RunEnable() => OnEnable();
    internal void RunStart() => OnStart();
    internal void RunPhysicsStep() => OnPhysicsStep();
    internal void RunFrame() => OnFrame();
    internal void RunLateFrame() => OnLateFrame();
    internal void RunDisable() => OnDisable();
    internal void RunDestroy() => OnDestroy();
    internal void RunAppPause(bool paused) => OnAppPause(paused);

    internal bool EnabledFlag
    {
        get => _enabled;
        set => _enabled = value;
    }
}
