// The game server's requests and answers, shared word for word by the server and the game's remote
// backend (the server compiles this file too). JSON with camel-case names.

namespace Rampart.Game.Online.Remote;

/// <summary>The routes of the game server's API, version 1.</summary>
public static class ServerRoutes
{
    public const string Health = "/health";
    public const string Ready = "/ready";
    public const string Anonymous = "/v1/accounts/anonymous";
    public const string Register = "/v1/accounts/register";
    public const string SignIn = "/v1/accounts/sign-in";
    public const string Refresh = "/v1/accounts/refresh";
    public const string SignOut = "/v1/accounts/sign-out";
    /// <summary>Followed by the document's path: /v1/documents/users/&lt;id&gt;.</summary>
    public const string Documents = "/v1/documents";
    public const string Aside = "/v1/aside";
    public const string Purchases = "/v1/purchases";
    /// <summary>?device=&lt;id&gt;: the paid purchases this device is to credit.</summary>
    public const string UnconfirmedPurchases = "/v1/purchases/unconfirmed";
    public const string VideoViews = "/v1/videos/views";
    public const string Analytics = "/v1/analytics/batch";

    public static string Confirm(string transactionId) => $"{Purchases}/{Uri.EscapeDataString(transactionId)}/confirm";
}

/// <summary>The error words of <see cref="ErrorAnswer.Error"/>.</summary>
public static class ServerErrors
{
    public const string InvalidEmail = "InvalidEmail";
    public const string WeakPassword = "WeakPassword";
    public const string EmailInUse = "EmailInUse";
    /// <summary>The e-mail is unknown or the password wrong: the server does not say which.</summary>
    public const string WrongCredentials = "WrongCredentials";
    public const string TokenExpired = "TokenExpired";
    public const string Unauthorized = "Unauthorized";
    public const string Forbidden = "Forbidden";
    public const string InvalidPath = "InvalidPath";
    public const string InvalidData = "InvalidData";
    public const string Conflict = "Conflict";
    public const string NotFound = "NotFound";
    public const string TooManyRequests = "TooManyRequests";
}

public sealed record ErrorAnswer(string Error, string Message);

public sealed record CredentialsRequest(string Email, string Password);

public sealed record RefreshRequest(string RefreshToken);

/// <summary>A signed-in session: who, and the tokens to go on with it.</summary>
public sealed record SessionAnswer(string UserId, string? Email, bool Anonymous, string AccessToken, DateTimeOffset AccessExpiresAt, string RefreshToken);

/// <summary>A document as stored: <see cref="Json"/> null when nothing is stored (the version still counts removals).</summary>
public sealed record DocumentAnswer(string Path, long Version, string? Json);

/// <summary>Replaces (or, with <see cref="Json"/> null, removes) the document whose stored version is <see cref="BaseVersion"/> (0: none yet).</summary>
public sealed record WriteRequest(string? Json, long BaseVersion);

public sealed record WriteAnswer(long Version);

/// <summary>A write refused because the stored version is not the one it replaces: what is stored now.</summary>
public sealed record ConflictAnswer(string Error, string Message, long Version, string? Json);

/// <summary>
/// Keeps a copy of a document aside, under the account: <see cref="Json"/> when given, else what is
/// stored at <see cref="Path"/>. <see cref="Kind"/> is "damaged" or "conflict".
/// </summary>
public sealed record AsideRequest(string Path, string Kind, string? Json);

public sealed record AsideAnswer(string Path);

/// <summary>A sandbox purchase the player approved; the transaction id is chosen by the device and makes the request safe to repeat.</summary>
public sealed record PurchaseRequest(string TransactionId, string ProductId, string DeviceId);

public sealed record ReceiptAnswer(string TransactionId, string ProductId, DateTimeOffset PaidAt);

/// <summary><see cref="Credited"/> is true only for the confirmation that marked the purchase credited.</summary>
public sealed record ConfirmAnswer(bool Credited);

public sealed record VideoViewRequest(string PlacementId, string Result);

public sealed record AnalyticsParameterDto(string Name, string? Text, long? Integer);

public sealed record AnalyticsEventDto(string Name, DateTimeOffset At, List<AnalyticsParameterDto> Parameters);

public sealed record AnalyticsBatch(List<AnalyticsEventDto> Events);
