using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Plinth.Core;

namespace Plinth.Playfab;

/// <summary>
/// Applies a remote entry to a config the safe way: only the config type's own serialised fields, only when the
/// whole entry reads, and never a type named inside the entry. A bad entry changes nothing.
/// </summary>
public static class RemoteConfigOverwrite
{
    private static readonly JsonSerializerSettings _strict = new()
    {
        ContractResolver = new Json.CustomContractResolver(),
        TypeNameHandling = TypeNameHandling.None,
        MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        MissingMemberHandling = MissingMemberHandling.Ignore,
    };

    /// <summary>Overwrites the named fields of <paramref name="target"/>; false (and nothing changed) when the entry is malformed.</summary>
    public static bool TryApply(object target, string json, out string error)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!TryFilter(target.GetType(), json, out var entry, out error))
        {
            return false;
        }

        try
        {
            // Read into a throwaway instance first, strictly: any value that does not fit refuses the whole entry.
            var trial = Activator.CreateInstance(target.GetType())!;
            JsonSerializer.Create(_strict).Populate(entry.CreateReader(), trial);
            JsonSerializer.Create(_strict).Populate(entry.CreateReader(), target);
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException or MissingMethodException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>A new <typeparamref name="T"/> from the entry; default when it is malformed.</summary>
    public static T? TryRead<T>(string json, out string error)
    {
        if (!TryFilter(typeof(T), json, out var entry, out error))
        {
            return default;
        }

        try
        {
            return entry.ToObject<T>(JsonSerializer.Create(_strict));
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException)
        {
            error = e.Message;
            return default;
        }
    }

    private static bool TryFilter(Type type, string json, out JObject entry, out string error)
    {
        entry = new JObject();
        error = string.Empty;
        try
        {
            if (JToken.Parse(Json.CutOverlongDigits(json)) is not JObject parsed)
            {
                error = "the entry is not a JSON object";
                return false;
            }

            var fields = new HashSet<string>(StringComparer.Ordinal);
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (var field in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
                {
                    fields.Add(field.Name);
                }
            }

            foreach (var property in parsed.Properties())
            {
                if (fields.Contains(property.Name))
                {
                    entry.Add(property.Name, Strip(property.Value));
                }
            }

            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>The value without any "$type" (or other metadata) at any depth: a downloaded text names no type.</summary>
    private static JToken Strip(JToken token)
    {
        if (token is JObject obj)
        {
            foreach (var meta in obj.Properties().Where(static p => p.Name.StartsWith('$')).ToList())
            {
                meta.Remove();
            }

            foreach (var property in obj.Properties())
            {
                Strip(property.Value);
            }
        }
        else if (token is JArray array)
        {
            foreach (var item in array)
            {
                Strip(item);
            }
        }

        return token;
    }
}
