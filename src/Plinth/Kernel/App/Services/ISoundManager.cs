namespace Plinth.Core;

/// <summary>The sound module: one-shot and looping sounds per sound type, mute per type.</summary>
public interface ISoundManager : IModule;
