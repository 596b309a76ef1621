using Plinth.Core;

namespace Plinth.Playfab;

/// <summary>
/// The backend account's settings. The title's server key has no place here: a client build never holds it.
/// </summary>
public class PlayfabConfig : ModuleConfig
{
    /// <summary>The backend title; without it the module does not start.</summary>
    public string titleId = string.Empty;

    /// <summary>Base address of the player's web page; empty means the backend service's own address.</summary>
    public string host = string.Empty;

    /// <summary>The custom id of logins inside the editor (debug builds only); empty means the device's own id.</summary>
    public string debugEditorDeviceId = "qa_sandbox1";

    /// <summary>After each successful login, compare the title's production package id with the running one.</summary>
    public bool validateProductionBundleId;

    /// <summary>Log in with the platform's advertising identifier rather than the device's own id.</summary>
    public bool useAdvertisementdIdForAuth = true;
}
