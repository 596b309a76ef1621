/*
 * Lets a test await a client call that reports through a success and a failure callback. Run does
 * the waiting; Ok and Fails build on it and assert which of the two callbacks came. The extension
 * methods wrap common requests in Ok, so a refusal fails the test with the client's error report.
 */
using Sdk.GameBackend;

namespace Backend.Tests;

/// <summary>Turns the client's callback pairs into awaitable outcomes.</summary>
public static class Calls
{
    public static async Task<(T? Result, BackendError? Error)> Run<T>(Action<Action<T>, Action<BackendError>> call)
        where T : class
    {
        // Continuations run asynchronously so that the rest of the test does not execute inside
        // the client's callback.
        var done = new TaskCompletionSource<(T?, BackendError?)>(TaskCreationOptions.RunContinuationsAsynchronously);
        call(r => done.TrySetResult((r, null)), e => done.TrySetResult((null, e)));
        // The first callback decides the outcome and a later one is ignored. If none comes within
        // 30 seconds, a TimeoutException ends the test instead of a hang.
        return await done.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    public static async Task<T> Ok<T>(Action<Action<T>, Action<BackendError>> call)
        where T : class
    {
        var (result, error) = await Run(call);
        Assert.True(error == null, error?.GenerateErrorReport());
        return result!;
    }

    public static async Task<BackendErrorCode> Fails<T>(Action<Action<T>, Action<BackendError>> call)
        where T : class
    {
        var (result, error) = await Run(call);
        Assert.Null(result);
        return error!.Error;
    }

    public static Task<LoginResult> Login(this GameBackendClient client, string customId, bool create = true) =>
        Ok<LoginResult>((ok, fail) => client.LoginWithCustomId(
            new LoginWithCustomIdRequest { CustomId = customId, CreateAccount = create, InfoRequestParameters = new GetPlayerCombinedInfoRequestParams { GetPlayerProfile = true, GetUserAccountInfo = true } },
            ok,
            fail));

    public static Task<UpdateUserDataResult> Write(this GameBackendClient client, string key, string value) =>
        Ok<UpdateUserDataResult>((ok, fail) => client.UpdateUserData(new UpdateUserDataRequest { Data = new() { [key] = value }, Permission = UserDataPermission.Public }, ok, fail));

    public static Task<GetUserDataResult> Read(this GameBackendClient client, params string[] keys) =>
        Ok<GetUserDataResult>((ok, fail) => client.GetUserData(new GetUserDataRequest { Keys = keys.ToList() }, ok, fail));
}
