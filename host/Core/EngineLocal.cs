namespace Delve.Host;

/// <summary>
/// A value of which each engine keeps its own, declared once like a static field: two engines never share it.
/// Code with its engine at hand reads <see cref="Of"/>; code without one reads <see cref="Value"/>, the value of the
/// engine running on this thread (<see cref="Engine.Running"/>).
/// </summary>
public sealed class EngineLocal<T> where T : class
{
    private readonly int slot = Engine.NewLocalSlot();

    public T? Of(Engine engine) => engine.Local(slot) as T;

    public void Set(Engine engine, T? value) => engine.SetLocal(slot, value);

    /// <summary>The running engine's value; null when no engine runs on this thread.</summary>
    public T? Value => Engine.Running is { } e ? Of(e) : null;
}
