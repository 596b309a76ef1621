using System.Reflection;

namespace Plinth.Tests.LiveOps.Analytics;

/// <summary>
/// Any interface, answered from a table the test fills (property getters and methods by name), with its events
/// kept so that the test can raise them. Everything else gives the return type's default.
/// </summary>
public class Fake : DispatchProxy
{
    private readonly Dictionary<string, Delegate?> _events = new(StringComparer.Ordinal);

    public Dictionary<string, object?> Answers { get; } = new(StringComparer.Ordinal);

    public static T Of<T>(out Fake fake)
        where T : class
    {
        var proxy = Create<T, Fake>();
        // The proxy is both a T and a Fake, but the compiler knows no conversion between them,
        // hence the step through object.
        fake = (Fake)(object)proxy;
        return proxy;
    }

    public static T Of<T>(params (string Member, object? Answer)[] answers)
        where T : class
    {
        var proxy = Of<T>(out var fake);
        foreach (var (member, answer) in answers)
        {
            fake.Answers[member] = answer;
        }

        return proxy;
    }

    public static Fake Behind(object proxy) => (Fake)proxy;

    public void Raise(string eventName, params object?[] args)
    {
        if (_events.GetValueOrDefault(eventName) is { } handlers)
        {
            // DynamicInvoke wraps an exception thrown by a handler in a TargetInvocationException.
            handlers.DynamicInvoke(args);
        }
    }

    public int Subscribers(string eventName) => _events.GetValueOrDefault(eventName)?.GetInvocationList().Length ?? 0;

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        var name = targetMethod!.Name;
        if (name.StartsWith("add_", StringComparison.Ordinal))
        {
            // Accessor names carry a prefix, so "add_Changed" is stored under "Changed", the name
            // that Raise expects.
            _events[name[4..]] = Delegate.Combine(_events.GetValueOrDefault(name[4..]), (Delegate?)args![0]);
            return null;
        }

        if (name.StartsWith("remove_", StringComparison.Ordinal))
        {
            _events[name[7..]] = Delegate.Remove(_events.GetValueOrDefault(name[7..]), (Delegate?)args![0]);
            return null;
        }

        // Only the getter prefix is stripped: "get_Credits" looks up "Credits", but a setter looks
        // up "set_Credits". Overloads of a method share one answer.
        var member = name.StartsWith("get_", StringComparison.Ordinal) ? name[4..] : name;
        if (Answers.TryGetValue(member, out var answer))
        {
            // A delegate of either shape is run on each call. Covariance makes a Func<string>
            // match the second case too, so it is invoked, not returned.
            return answer switch
            {
                Func<object?[], object?> call => call(args ?? []),
                Func<object?> compute => compute(),
                _ => answer,
            };
        }

        var type = targetMethod.ReturnType;
        // An int member gives 0 and a bool false, while reference types give null, including tasks
        // and collections.
        return type.IsValueType && type != typeof(void) ? Activator.CreateInstance(type) : null;
    }
}
