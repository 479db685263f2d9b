namespace Rampart.Game.Online;

/// <summary>Why an online operation did not succeed.</summary>
public enum OnlineError
{
    None = 0,
    /// <summary>The e-mail is known but the password does not match.</summary>
    WrongPassword,
    /// <summary>No account has this e-mail.</summary>
    UserNotFound,
    /// <summary>Another account already uses this e-mail.</summary>
    EmailInUse,
    /// <summary>The identity of this credential already belongs to another account.</summary>
    CredentialAlreadyInUse,
    /// <summary>The current user already has another identity of this provider.</summary>
    ProviderAlreadyLinked,
    /// <summary>The e-mail is not a usable address.</summary>
    InvalidEmail,
    /// <summary>The password is refused (too short).</summary>
    WeakPassword,
    /// <summary>The credential is empty or names an unknown provider.</summary>
    InvalidCredential,
    /// <summary>The operation needs a signed-in user and there is none.</summary>
    NotSignedIn,
    /// <summary>The database path is empty or holds a forbidden character.</summary>
    InvalidPath,
    /// <summary>The value given is not usable (for example text that is not JSON).</summary>
    InvalidData,
    /// <summary>Nothing is stored there.</summary>
    NotFound,
    /// <summary>The service has not been set up, or a product or placement is not offered.</summary>
    Unavailable,
    /// <summary>The player or the service cancelled the operation.</summary>
    Cancelled,
    /// <summary>The service could not be reached.</summary>
    Network,
    /// <summary>The service's storage failed (disk, database file).</summary>
    Storage,
    /// <summary>The e-mail is unknown or the password wrong; a server does not say which.</summary>
    WrongCredentials,
    /// <summary>Too many attempts in a short time; try again in a minute.</summary>
    TooManyAttempts,
}

/// <summary>The outcome of an online operation: success, or an error kind with a readable reason.</summary>
public class OnlineResult
{
    protected OnlineResult(OnlineError error, string message)
    {
        Error = error;
        Message = message;
    }

    public static OnlineResult Ok { get; } = new(OnlineError.None, "");

    public bool Succeeded => Error == OnlineError.None;
    public bool Failed => !Succeeded;
    public OnlineError Error { get; }

    /// <summary>Readable reason of a failure, empty on success. Never carries a password or token.</summary>
    public string Message { get; }

    public static OnlineResult Fail(OnlineError error, string message)
    {
        if (error == OnlineError.None) throw new ArgumentException("A failure needs an error kind.", nameof(error));
        return new OnlineResult(error, message);
    }

    public override string ToString() => Succeeded ? "ok" : $"{Error}: {Message}";
}

/// <summary>An outcome that carries a value when it succeeded.</summary>
public sealed class OnlineResult<T> : OnlineResult
{
    private readonly T? _value;

    private OnlineResult(T? value, OnlineError error, string message) : base(error, message) { _value = value; }

    public static OnlineResult<T> Success(T value) => new(value, OnlineError.None, "");

    public static new OnlineResult<T> Fail(OnlineError error, string message)
    {
        if (error == OnlineError.None) throw new ArgumentException("A failure needs an error kind.", nameof(error));
        return new OnlineResult<T>(default, error, message);
    }

    /// <summary>The value; reading it from a failed result throws.</summary>
    public T Value => Succeeded ? _value! : throw new InvalidOperationException("The operation failed: " + this);

    public T? ValueOrDefault => _value;
}
