namespace Plinth.Gravelmoor;

/// <summary>The workplace's world view.</summary>
public interface IWorkplaceView : IControllerView<IWorkplace>;
