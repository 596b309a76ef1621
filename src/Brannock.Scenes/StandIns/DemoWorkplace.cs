using System.Reflection;
using Plinth.Core;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;

namespace Brannock.Scenes;

/// <summary>
/// A workplace and its zone reduced to what the workplace screens read: the capacity, the current skin, the zone's
/// boosters and the reload, which it counts. Any other member is not part of the stand-in and throws.
/// </summary>
public class DemoWorkplace : DispatchProxy
{
    public BigNumber Capacity { get; set; } = 125_000;

    public WorkplaceSkin Skin { get; set; } = new() { workPlaceNameKey = "Planet 3" };

    public IBoosterManager? Boosters { get; set; }

    public int Reloads { get; private set; }

    public static (IWorkplace Workplace, DemoWorkplace Demo) Create(IBoosterManager boosters)
    {
        var workplace = Create<IWorkplace, DemoWorkplace>();
        var demo = (DemoWorkplace)(object)workplace;
        demo.Boosters = boosters;
        return (workplace, demo);
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        switch (targetMethod?.Name)
        {
            case "get_CurrentCapacity":
                return Capacity;
            case "get_Zone":
                var zone = Create<IZone, DemoZone>();
                ((DemoZone)(object)zone).Boosters = Boosters;
                return zone;
            case "GetCurrentSkin":
                return Promise<WorkplaceSkin>.Resolved(Skin);
            case "Reload":
                Reloads++;
                return Promise.Resolved();
            default:
                throw new NotSupportedException("The demo workplace has no " + targetMethod?.Name + ".");
        }
    }

    /// <summary>The zone of the demo workplace: only its boosters.</summary>
    public class DemoZone : DispatchProxy
    {
        public IBoosterManager? Boosters { get; set; }

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => targetMethod?.Name == "get_Boosters"
            ? Boosters
            : throw new NotSupportedException("The demo zone has no " + targetMethod?.Name + ".");
    }
}
