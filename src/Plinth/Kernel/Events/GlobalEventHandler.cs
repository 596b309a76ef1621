namespace Plinth.Core;

/// <summary>A listener of a <see cref="GlobalEvent"/>; the arguments may be none.</summary>
public delegate void GlobalEventHandler(EventArguments? arguments);
