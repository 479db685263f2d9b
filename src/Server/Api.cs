/*
 * Maps the account endpoints to Accounts and turns its results into JSON answers and status codes.
 * It also supplies the endpoint filters for route groups: RequireReady holds requests back until
 * the schema is migrated, and RequireCaller does the same and then validates the bearer token.
 * RequireCaller leaves the token's subject in HttpContext.Items, where handlers fetch it through
 * Caller.Of, so that call works only behind the filter. Bodies are written with the generated
 * ServerJson metadata, so a new answer type has to be registered there before a handler can return
 * it in this way.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.RateLimiting;
using Rampart.Game.Online;
using Rampart.Game.Online.Remote;

namespace Rampart.Server;

/// <summary>The JSON the API reads and writes, generated at build time.</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(ErrorAnswer))]
[JsonSerializable(typeof(CredentialsRequest))]
[JsonSerializable(typeof(RefreshRequest))]
[JsonSerializable(typeof(SessionAnswer))]
[JsonSerializable(typeof(DocumentAnswer))]
[JsonSerializable(typeof(WriteRequest))]
[JsonSerializable(typeof(WriteAnswer))]
[JsonSerializable(typeof(ConflictAnswer))]
[JsonSerializable(typeof(AsideRequest))]
[JsonSerializable(typeof(AsideAnswer))]
[JsonSerializable(typeof(PurchaseRequest))]
[JsonSerializable(typeof(ReceiptAnswer))]
[JsonSerializable(typeof(List<ReceiptAnswer>))]
[JsonSerializable(typeof(ConfirmAnswer))]
[JsonSerializable(typeof(VideoViewRequest))]
[JsonSerializable(typeof(AnalyticsBatch))]
[JsonSerializable(typeof(List<AnalyticsParameterDto>))]
internal sealed partial class ServerJson : JsonSerializerContext;

/// <summary>Answers of the API, in one place.</summary>
internal static class Answers
{
    /// <summary>
    /// Passing the generated type information keeps serialization off reflection; the other helpers
    /// go through here, so errors share one JSON shape.
    /// </summary>
    public static IResult Error(int status, string error, string message) => Results.Json(new ErrorAnswer(error, message), ServerJson.Default.ErrorAnswer, statusCode: status);
    public static IResult BadRequest(string error, string message) => Error(StatusCodes.Status400BadRequest, error, message);
    public static IResult Unauthorized(string error = ServerErrors.Unauthorized, string message = "Sign in first.") => Error(StatusCodes.Status401Unauthorized, error, message);
    public static IResult Forbidden(string message) => Error(StatusCodes.Status403Forbidden, ServerErrors.Forbidden, message);
    public static IResult NotReady() => Error(StatusCodes.Status503ServiceUnavailable, "NotReady", "The server is starting; try again shortly.");
}

/// <summary>The signed-in caller of a request, from its bearer access token.</summary>
internal static class Caller
{
    /// <summary>
    /// The filter writes this Items entry and Of reads it; both must use the same key.
    /// </summary>
    private const string Key = "rampart.caller";

    /// <summary>The caller of an endpoint behind <see cref="RequireCaller"/>, which refuses the request without one.</summary>
    public static TokenSubject Of(HttpContext context) =>
        context.Items[Key] as TokenSubject ?? throw new InvalidOperationException("The endpoint is not behind RequireCaller: it has no signed-in caller.");

    /// <summary>Refuses a request without a valid, unexpired access token (and any request before the schema is ready).</summary>
    public static RouteGroupBuilder RequireCaller(this RouteGroupBuilder group) => group.AddEndpointFilter(async (invocation, next) =>
    {
        var context = invocation.HttpContext;
        // Comes before the token check, so a starting server answers 503 rather than a 401 that
        // would tell a client to sign in again.
        if (!context.RequestServices.GetRequiredService<Readiness>().Migrated) return Answers.NotReady();
        var header = context.Request.Headers.Authorization.ToString();
        // The scheme is matched with exact case and one space: "Bearer abc" yields "abc", while
        // "bearer abc" or a missing header yields null.
        var token = header.StartsWith("Bearer ", StringComparison.Ordinal) ? header["Bearer ".Length..].Trim() : null;
        // Only the refusing results have a case; any other falls through and is let in. A new
        // refusing value in Tokens.Check therefore needs its own case here.
        switch (context.RequestServices.GetRequiredService<Tokens>().Validate(token, out var subject))
        {
            // Expiry has its own error code so that a client can tell when a refresh is enough and
            // when it must sign in.
            case Tokens.Check.Expired: return Answers.Unauthorized(ServerErrors.TokenExpired, "The access token has expired; refresh it.");
            case Tokens.Check.Invalid: return Answers.Unauthorized();
        }
        // Must be set before next runs, because the handler reads it through Of.
        context.Items[Key] = subject;
        return await next(invocation);
    });

    /// <summary>
    /// For endpoints that a caller has to reach without an access token, such as sign-in and
    /// refresh; it checks readiness and nothing else.
    /// </summary>
    public static RouteGroupBuilder RequireReady(this RouteGroupBuilder group) => group.AddEndpointFilter(async (invocation, next) =>
        invocation.HttpContext.RequestServices.GetRequiredService<Readiness>().Migrated ? await next(invocation) : Answers.NotReady());
}

internal static class AccountsApi
{
    public static void MapAccounts(this WebApplication app)
    {
        var open = app.MapGroup("").RequireReady();
        var limited = app.MapGroup("").RequireReady().RequireRateLimiting(GameServer.SignInPolicy);

        // Mapped on the open group but given the sign-in policy itself, so creating anonymous
        // accounts is rate limited like the three endpoints below.
        open.MapPost(ServerRoutes.Anonymous, async (Accounts accounts, CancellationToken cancel) =>
            Results.Json(await accounts.CreateAnonymousAsync(cancel), ServerJson.Default.SessionAnswer))
            .RequireRateLimiting(GameServer.SignInPolicy);

        // The session is non-null only for Ok. The last arm catches everything else, so a new
        // outcome would be reported as an e-mail in use until it gets its own arm.
        limited.MapPost(ServerRoutes.Register, async (CredentialsRequest request, Accounts accounts, CancellationToken cancel) =>
        {
            var (outcome, session) = await accounts.RegisterAsync(request.Email, request.Password, cancel);
            return outcome switch
            {
                Accounts.RegisterOutcome.Ok => Results.Json(session, ServerJson.Default.SessionAnswer),
                Accounts.RegisterOutcome.InvalidEmail => Answers.BadRequest(ServerErrors.InvalidEmail, "The e-mail is not a valid address."),
                Accounts.RegisterOutcome.WeakPassword => Answers.BadRequest(ServerErrors.WeakPassword, $"The password must have {PasswordRules.MinimumLength} to {Accounts.MaximumPasswordLength} characters."),
                _ => Answers.Error(StatusCodes.Status409Conflict, ServerErrors.EmailInUse, "Another account already uses this e-mail."),
            };
        });

        limited.MapPost(ServerRoutes.SignIn, async (CredentialsRequest request, Accounts accounts, AccountLimiter perAccount, CancellationToken cancel) =>
        {
            if (!EmailAddress.TryKey(request.Email, out var key)) return Answers.BadRequest(ServerErrors.InvalidEmail, "The e-mail is not a valid address.");
            // Counted per normalized key, so spellings that share a key share one allowance,
            // whichever address the requests come from. It is taken before the password is
            // checked, so correct attempts count too.
            if (!perAccount.TryTake(key)) return Answers.Error(StatusCodes.Status429TooManyRequests, ServerErrors.TooManyRequests, "Too many attempts for this account; wait a minute.");
            var password = request.Password ?? "";
            // An over-long password, say 1,025 characters, is replaced rather than refused: the
            // long text is never hashed, and the request still goes through the same check and
            // answer as other failed attempts.
            if (password.Length > Accounts.MaximumPasswordLength) password = "";
            var session = await accounts.SignInAsync(key, password, cancel);
            // One answer for an unknown e-mail and a wrong password, after the same work.
            return session == null
                ? Answers.Unauthorized(ServerErrors.WrongCredentials, "The e-mail or the password is wrong.")
                : Results.Json(session, ServerJson.Default.SessionAnswer);
        });

        // Null covers an unknown, used, revoked or expired token alike; the client gets one answer
        // and is not told which it was.
        limited.MapPost(ServerRoutes.Refresh, async (RefreshRequest request, Accounts accounts, CancellationToken cancel) =>
            await accounts.RefreshAsync(request.RefreshToken, cancel) is { } session
                ? Results.Json(session, ServerJson.Default.SessionAnswer)
                : Answers.Unauthorized(ServerErrors.Unauthorized, "This session has ended; sign in again."));

        // The session id comes from the validated token, not from the request, so a caller can end
        // only the session it is signed in with. An expired access token is refused by the filter,
        // so the client has to refresh before signing out.
        app.MapGroup("").RequireCaller().MapPost(ServerRoutes.SignOut, async (HttpContext context, Accounts accounts, CancellationToken cancel) =>
        {
            await accounts.SignOutAsync(Caller.Of(context).SessionId, cancel);
            return Results.NoContent();
        });
    }
}
