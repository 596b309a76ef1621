using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Plinth.Utils;

public partial class Expose
{
    public Expose this[string memberName]
    {
        get => Get(memberName);
        set => Set(memberName, value);
    }

    public Expose this[object index]
    {
        get => Get(index);
        set => Set(index, value);
    }

    public Expose this[object[] indices]
    {
        get => Get(indices);
        set => Set(indices, value);
    }

    /// <summary>A property, else a field, else the indexer with the name as its key.</summary>
    public Expose Get(string memberName)
    {
        var property = Type.GetProperty(memberName, Flag);
        if (property is not null)
        {
            return FromObject(property.GetValue(Value));
        }

        var field = Type.GetField(memberName, Flag);
        if (field is not null)
        {
            return FromObject(field.GetValue(Value));
        }

        try
        {
            return Get(new object[] { memberName });
        }
        catch (Exception)
        {
            // Not an indexer key either: reported below as the missing member it is.
        }

        throw new MissingMemberException(Type.Name, memberName);
    }

    public Expose Get(object index) => Get(new[] { index });

    public Expose Get(object[] indices)
    {
        var values = UnwrapAll(indices);
        return FromObject(FindIndexer(values).GetValue(Value, BindingFlags.DoNotWrapExceptions, null, values, null));
    }

    /// <summary>A property, else a field, else the indexer with the name as its key.</summary>
    public void Set(string memberName, object? value)
    {
        value = Unwrap(value);
        var property = Type.GetProperty(memberName, Flag);
        if (property is not null)
        {
            property.SetValue(Value, value);
            return;
        }

        var field = Type.GetField(memberName, Flag);
        if (field is not null)
        {
            field.SetValue(Value, value);
            return;
        }

        try
        {
            Set(new object[] { memberName }, value);
            return;
        }
        catch (Exception)
        {
            // Not an indexer key either: reported below as the missing member it is.
        }

        throw new MissingMemberException(Type.Name, memberName);
    }

    public void Set(object index, object? value) => Set(new[] { index }, value);

    public void Set(object[] indices, object? value)
    {
        var values = UnwrapAll(indices);
        FindIndexer(values).SetValue(Value, Unwrap(value), BindingFlags.DoNotWrapExceptions, null, values, null);
    }

    /// <summary>
    /// The first method of that name that fits the arguments, else a delegate field of that name, else a method that takes
    /// the wrapped value as its first argument. A failure inside the called code reaches the caller.
    /// </summary>
    public Expose Call(string methodName, params object?[]? args)
    {
        var values = UnwrapAll(args);
        var types = TypesOf(values);
        var methods = Type.GetMethods(Flag);

        foreach (var method in methods)
        {
            if (method.Name == methodName && IsInvokable(method, types))
            {
                return FromObject(method.Invoke(Value, BindingFlags.DoNotWrapExceptions, null, values, null));
            }
        }

        if (Type.GetField(methodName, Flag)?.GetValue(Value) is Delegate handler
            && handler.GetType().GetMethod("Invoke") is { } signature
            && IsInvokable(signature, types))
        {
            object? result = null;
            foreach (var single in handler.GetInvocationList())
            {
                result = InvokeDelegate(single, values);
            }

            return FromObject(result);
        }

        var withValue = new object?[values.Length + 1];
        withValue[0] = Value;
        values.CopyTo(withValue, 1);
        var withValueTypes = TypesOf(withValue);
        foreach (var method in methods)
        {
            if (method.Name == methodName && IsInvokable(method, withValueTypes))
            {
                return FromObject(method.Invoke(null, BindingFlags.DoNotWrapExceptions, null, withValue, null));
            }
        }

        throw new MissingMemberException(Type.Name, methodName);
    }

    /// <summary>
    /// The first method of that name that, closed over <paramref name="typeArguments"/> (none: not closed), fits and runs
    /// with the arguments; a method that fails is passed over for the next one.
    /// </summary>
    public Expose Call(Type[] typeArguments, string methodName, params object?[]? args)
    {
        var values = UnwrapAll(args);
        var types = TypesOf(values);
        var closing = typeArguments is { Length: > 0 };

        foreach (var candidate in Type.GetMethods(Flag))
        {
            if (candidate.Name != methodName || (closing && !candidate.IsGenericMethodDefinition))
            {
                continue;
            }

            MethodInfo method;
            try
            {
                method = closing ? candidate.MakeGenericMethod(typeArguments!) : candidate;
            }
            catch (ArgumentException)
            {
                continue;
            }

            try
            {
                if (IsInvokable(method, types))
                {
                    return FromObject(method.Invoke(Value, BindingFlags.DoNotWrapExceptions, null, values, null));
                }
            }
            catch (Exception)
            {
                // This overload did not take the call; the next one may.
            }
        }

        throw new MissingMemberException(Type.Name, methodName);
    }

    public Expose Call<T1>(string methodName, params object?[]? args) => Call([typeof(T1)], methodName, args);

    public Expose Call<T1, T2>(string methodName, params object?[]? args) => Call([typeof(T1), typeof(T2)], methodName, args);

    public Expose Call<T1, T2, T3>(string methodName, params object?[]? args) =>
        Call([typeof(T1), typeof(T2), typeof(T3)], methodName, args);

    public Expose Call<T1, T2, T3, T4>(string methodName, params object?[]? args) =>
        Call([typeof(T1), typeof(T2), typeof(T3), typeof(T4)], methodName, args);

    /// <summary>
    /// The parameters and the argument types are paired up to the shorter list, so the counts are not compared: a method
    /// with more or fewer parameters passes here and fails on the call.
    /// </summary>
    private static bool IsInvokable(MethodBase method, Type[] argumentTypes)
    {
        var parameters = method.GetParameters();
        var count = Math.Min(parameters.Length, argumentTypes.Length);
        for (var i = 0; i < count; i++)
        {
            if (!Is(argumentTypes[i], parameters[i].ParameterType))
            {
                return false;
            }
        }

        return true;
    }

    private static object? InvokeDelegate(Delegate single, object?[] values)
    {
        try
        {
            return single.DynamicInvoke(values);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    private PropertyInfo FindIndexer(object?[] indices)
    {
        var name = Type.GetCustomAttribute<DefaultMemberAttribute>(true)?.MemberName;
        var indexer = name is null ? null : Type.GetProperty(name, TypesOf(indices));
        return indexer ?? throw new MissingMemberException(Type.Name, "Indexer");
    }
}
