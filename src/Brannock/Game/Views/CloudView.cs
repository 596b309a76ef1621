using Plinth.Core.Views;

namespace Brannock.Views;

/// <summary>The clouds drifting over a planet, a pooled view of their own.</summary>
public class CloudView : View, ICloudView;
