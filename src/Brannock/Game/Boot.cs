using Plinth.Core;

namespace Brannock.Core;

/// <summary>The game's boot on its first scene: makes <see cref="Root"/> from the game's manifest.</summary>
public sealed class Boot : AppSceneBoot<Root>;
