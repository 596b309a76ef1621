namespace Plinth.Core;

/// <summary>
/// A value that notifies on every set, changed or not: first the new value, then the old and new pair.
/// Listeners that care only about changes compare the pair themselves.
/// </summary>
public class StatefulEvent<T> : IStatefulEvent<T>
{
    private const int HashOffset = -1937169414;

    public StatefulEvent(T defaultValue = default!) => Value = defaultValue;

    // Field-like events swap their handler lists by compare-and-swap and a raising reads the list once, so
    // handlers added or removed by a running handler take effect from the next raising on.
    public event ValueHanlder<T>? OnValueChanged;

    public event ValueDeltaHadnler<T>? OnValueChangedDelta;

    public T Value { get; private set; }

    /// <summary>Stores first, so handlers read the new value, then raises both events.</summary>
    public void SetValue(T newValue)
    {
        var old = Value;
        Value = newValue;
        OnValueChanged?.Invoke(newValue);
        OnValueChangedDelta?.Invoke(old, newValue);
    }

    public void SetValueWithoutNotify(T newValue) => Value = newValue;

    public override bool Equals(object? obj) =>
        obj is StatefulEvent<T> other && EqualityComparer<T>.Default.Equals(Value, other.Value);

    public override int GetHashCode() => unchecked((Value is null ? 0 : EqualityComparer<T>.Default.GetHashCode(Value)) + HashOffset);

    public override string ToString() => Value?.ToString() ?? "Null";
}
