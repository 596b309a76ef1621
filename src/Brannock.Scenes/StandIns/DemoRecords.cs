using Plinth.Core;

namespace Brannock.Scenes;

/// <summary>
/// Records held in memory under generated links, in front of whatever source the links read from before (the save,
/// in the running game): sample supervisors, abilities and boosters reach the screens as saved ones would.
/// </summary>
public sealed class DemoRecords : ILinkRecordSource
{
    private readonly Dictionary<string, object> _records = new(StringComparer.Ordinal);
    private readonly ILinkRecordSource? _next;

    private DemoRecords(ILinkRecordSource? next) => _next = next;

    /// <summary>Puts a new set of records in front of the current source.</summary>
    public static DemoRecords Install()
    {
        var records = new DemoRecords(LinkRecords.Source is DemoRecords demo ? demo._next : LinkRecords.Source);
        LinkRecords.Source = records;
        return records;
    }

    public TLink Hold<TLink>(object record)
        where TLink : Link, new()
    {
        ArgumentNullException.ThrowIfNull(record);
        var link = Link.Generate<TLink>();
        _records[link.GetPath()] = record;
        return link;
    }

    public T? Load<T>(ILink link)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(link);
        return _records.TryGetValue(link.GetPath(), out var record) ? record as T : _next?.Load<T>(link);
    }
}
