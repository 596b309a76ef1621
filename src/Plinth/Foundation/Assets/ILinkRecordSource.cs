namespace Plinth.Core;

/// <summary>Where the value of a generated link lives: the record saved in the bucket named by the link's path.</summary>
public interface ILinkRecordSource
{
    /// <summary>The record of type <typeparamref name="T"/> saved under the link, or none.</summary>
    T? Load<T>(ILink link)
        where T : class;
}
