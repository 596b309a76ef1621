namespace Plinth.Core;

/// <summary>A state record that can hand out an independent copy of its content.</summary>
public interface IDeepCopy<out T>
{
    T DeepCopy();
}
