using Plinth.Core;

namespace Brannock.Views;

/// <summary>The clouds over a planet.</summary>
public interface ICloudView : IView;
