namespace Ostrel.Engine.Storage;

/// <summary>
/// A value that holds for one preference store: read against another store (one installed afresh) it is
/// the default. Kept in <see cref="Hosting.RunState"/> through a subclass of its own, so each owner has its slot.
/// </summary>
public class PerStoreValue<T>
{
    private PreferenceStore? _store;
    private T? _value;

    public T? For(PreferenceStore store) => ReferenceEquals(_store, store) ? _value : default;

    public void Set(PreferenceStore store, T? value)
    {
        _store = store;
        _value = value;
    }
}
