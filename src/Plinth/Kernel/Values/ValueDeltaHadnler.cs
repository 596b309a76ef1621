namespace Plinth.Core;

/// <summary>Receives the old and the new value of an observable value.</summary>
public delegate void ValueDeltaHadnler<T>(T oldValue, T newValue);
