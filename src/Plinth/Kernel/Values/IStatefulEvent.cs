namespace Plinth.Core;

/// <summary>The read side of an observable value: listen to it and read it; only its owner sets it.</summary>
public interface IStatefulEvent<T>
{
    event ValueHanlder<T>? OnValueChanged;

    event ValueDeltaHadnler<T>? OnValueChangedDelta;

    T Value { get; }
}
