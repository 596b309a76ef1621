namespace Plinth.Core;

/// <summary>How a server-function call ended; every code but OK comes with a default value.</summary>
public enum CloudScriptResponseCode
{
    OK = 200,
    BadRequest = 400,
    NotLoggedIn = 403,
    EmptyResponse = 404,
    CloudFunctionNotFound = 405,
    ScriptException = 500,
    InvalidJson = 501,
    NoInternet = 502,
}
