using System.Reflection;

namespace Brannock.Scenes;

/// <summary>
/// A stand-in of any interface for the preview scenes: properties and methods answer from the values given by member
/// name, events take and drop their handlers, void methods do nothing, anything else is not supported.
/// </summary>
public class StandIn : DispatchProxy
{
    private Dictionary<string, Func<object?[]?, object?>> _answers = new();

    public static T Of<T>(Dictionary<string, Func<object?[]?, object?>> answers)
        where T : class
    {
        var proxy = Create<T, StandIn>();
        ((StandIn)(object)proxy)._answers = answers;
        return proxy;
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(targetMethod);
        var name = targetMethod.Name.StartsWith("get_", StringComparison.Ordinal) ? targetMethod.Name[4..] : targetMethod.Name;
        if (_answers.TryGetValue(name, out var answer))
        {
            return answer(args);
        }

        if (targetMethod.ReturnType == typeof(void))
        {
            return null;
        }

        throw new NotSupportedException(targetMethod.DeclaringType?.Name + "." + targetMethod.Name + " is not part of the stand-in.");
    }
}
