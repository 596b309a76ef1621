using System.Collections.Concurrent;

namespace Plinth.Core;

/// <summary>
/// Reads the class-level declarations of module classes. A class without its own declaration of a kind takes the
/// one of its nearest base class that has one; a class with its own uses only its own.
/// </summary>
internal static class ModuleDeclarations
{
    private static readonly ConcurrentDictionary<(Type Type, Type Attribute), Attribute?> _found = new();

    public static TAttribute? Find<TAttribute>(Type? type)
        where TAttribute : Attribute =>
        type == null ? null : (TAttribute?)_found.GetOrAdd((type, typeof(TAttribute)), static key => Walk(key.Type, key.Attribute));

    public static bool Has<TAttribute>(Type? type)
        where TAttribute : Attribute => Find<TAttribute>(type) != null;

    private static Attribute? Walk(Type type, Type attribute)
    {
        for (var current = type; current != null; current = current.BaseType)
        {
            // The declaration lives on the generic definition; a constructed base reads it from there.
            var declared = current.IsGenericType && !current.IsGenericTypeDefinition ? current.GetGenericTypeDefinition() : current;
            var own = Attribute.GetCustomAttribute(declared, attribute, inherit: false);
            if (own != null)
            {
                return own;
            }
        }

        return null;
    }
}
