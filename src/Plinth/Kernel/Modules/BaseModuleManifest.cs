using System.Collections.Concurrent;
using System.Reflection;
using Engine;

namespace Plinth.Core;

/// <summary>
/// The module manifest: a data asset whose module slots are <see cref="ModuleLink"/> fields, in declaration order
/// (a manifest class's own slots first, then the ones of its bases it can see). It is the application's module factory.
/// A slot whose implementation does not resolve is left out of the module list, with a warning once per slot when it
/// names something. Manifests are preloaded at start-up with the rest of the configuration.
/// </summary>
[PrewarmAsset]
public abstract class BaseModuleManifest : DataAsset, IModuleFactory
{
    private const BindingFlags SlotFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, ModuleSlot[]> _slotsByType = new();

    private readonly RuntimeModuleFactory _runtimeModuleFactory = new();
    private readonly HashSet<string> _reportedSlots = new(StringComparer.Ordinal);

    public IEnumerable<ModuleLink> GetModuleLinks()
    {
        foreach (var (link, _) in GetModuleFields())
        {
            yield return link;
        }
    }

    /// <summary>(link, slot) for every slot holding a link that is not none and whose implementation resolves.</summary>
    public IEnumerable<(ModuleLink Link, ModuleSlot Slot)> GetModuleFields()
    {
        foreach (var (slot, link) in GetAllModuleLinks())
        {
            if (link.HasImplementation)
            {
                yield return (link, slot);
            }
            else if (!string.IsNullOrWhiteSpace(link.ImplementationName) && _reportedSlots.Add(slot.Name))
            {
                EngineLog.LogWarning($"Module slot {slot.Name} of {GetType().Name} names <b>{link.ImplementationName}</b>, which is not a registered module class; the slot is left out.");
            }
        }
    }

    /// <summary>(slot, link) for every slot holding a link that is not none, resolved or not.</summary>
    public IEnumerable<(ModuleSlot Slot, ModuleLink Link)> GetAllModuleLinks()
    {
        foreach (var slot in SlotsOf(GetType()))
        {
            if (slot.Field.GetValue(this) is ModuleLink link && link != null)
            {
                yield return (slot, link);
            }
        }
    }

    /// <summary>The manifest's creation: the link's own, or a rejection when the link is none.</summary>
    public IPromise<IModule> CreateModule(ModuleLink? moduleLink)
    {
        var promise = Promise<IModule>.Create();
        if (moduleLink != null)
        {
            moduleLink.CreateModule().Channel(promise);
        }
        else
        {
            ModuleLink.Fail(promise, moduleLink);
        }

        return promise;
    }

    public IPromise<T> CreateModule<T>()
        where T : class => ModuleLink.As<T>(CreateModule(FindModuleLink<T>()));

    /// <summary>The first listed slot whose link filter names exactly T.</summary>
    private ModuleLink? FindModuleLink<T>()
    {
        foreach (var (link, slot) in GetModuleFields())
        {
            if (slot.InterfaceType == typeof(T))
            {
                return link;
            }
        }

        return null;
    }

    private static ModuleSlot[] SlotsOf(Type manifestType) => _slotsByType.GetOrAdd(manifestType, static type =>
    {
        var slots = new List<ModuleSlot>();
        for (var declaring = type; declaring != null && declaring != typeof(BaseModuleManifest); declaring = declaring.BaseType)
        {
            // Metadata tokens follow declaration order; a base's private slots are out of the subclass's sight.
            foreach (var field in declaring.GetFields(SlotFields).OrderBy(f => f.MetadataToken))
            {
                if (field.FieldType == typeof(ModuleLink) && (declaring == type || !field.IsPrivate))
                {
                    slots.Add(new ModuleSlot(field));
                }
            }
        }

        return slots.ToArray();
    });
}
