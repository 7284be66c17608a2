namespace Hoofhaven.Core;

/// <summary>Relays the frame, fixed-step and late-frame calls to plain objects that subscribe.</summary>
public sealed class StateMachineUpdater : SingletonAutoInitialize<StateMachineUpdater>
{
    public event Action? OnUpdate;
    public event Action? OnFixedUpdate;
    public event Action? OnLateUpdate;

    protected override void Update() => OnUpdate?.Invoke();
    protected override void FixedUpdate() => OnFixedUpdate?.Invoke();
    protected override void LateUpdate() => OnLateUpdate?.Invoke();
}
