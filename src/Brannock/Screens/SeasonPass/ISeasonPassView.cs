using Plinth.Core;

namespace Brannock.Screens;

/// <summary>Marks the stage view a season names as its season pass.</summary>
public interface ISeasonPassView : IStage;
