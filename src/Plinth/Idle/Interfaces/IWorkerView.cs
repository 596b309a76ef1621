using Plinth.Core;

namespace Plinth.Gravelmoor;

/// <summary>Marks the view of a workplace's worker.</summary>
public interface IWorkerView : IView;
