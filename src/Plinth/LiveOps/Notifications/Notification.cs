using Engine;
using Plinth.Core;

namespace Plinth.Notifications;

/// <summary>A reminder's texts (localization keys) and the names of its icons in the platform build.</summary>
[PrewarmAsset]
public class Notification : DataAsset
{
    public string titleKey = string.Empty;

    public string textKey = string.Empty;

    public string smallIconId = "icon_0";

    public string largeIconId = "icon_1";
}
