using Engine;

namespace Plinth.Core;

/// <summary>The base of the argument assets passed to <see cref="GlobalEvent"/> listeners; concrete kinds add their values.</summary>
public class EventArguments : DataAsset
{
}
