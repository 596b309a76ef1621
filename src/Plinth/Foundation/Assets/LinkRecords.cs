namespace Plinth.Core;

/// <summary>The source that generated links read their values from (the save storage, once it is running).</summary>
public static class LinkRecords
{
    public static ILinkRecordSource? Source { get; set; }

    internal static T? Load<T>(ILink link)
        where T : class => Source?.Load<T>(link);
}
