namespace Vantorra.Player;

// The records of the cloud back end: sign-in with a session token, the cloud save, and arena
// challenges. The game sends none of them (there is no back-end client); the arena reads its
// opponent in the shape of a Challenge, made on this machine by ArenaOpponents.

/// <summary>An arena opponent's setup.</summary>
public sealed class Challenge
{
    /// <summary>Display name.</summary>
    public string name = "";
    /// <summary>Social id for the profile picture.</summary>
    public string facebookId = "";
    /// <summary>The id of the opponent's tank.</summary>
    public string tankId = "";
    /// <summary>Paint index.</summary>
    public int skin;
    /// <summary>Upgrade levels of the gun, tracks and armour.</summary>
    public int gunLevel, engineLevel, armorLevel;
    /// <summary>The booster carried, its card count and its level.</summary>
    public string boosterId = "";
    public int boosterCount, boosterLevel;
    /// <summary>Arena trophies.</summary>
    public int rating;
    /// <summary>Two-letter country code for the flag.</summary>
    public string countryCode = "";

    public Challenge Copy() => (Challenge)MemberwiseClone();
}

/// <summary>The arena match about to be played.</summary>
public sealed class ArenaMatchData
{
    public Challenge arenaPayload = new();
}

public sealed class BackendSessionToken
{
    public ulong sequence;
    public string token = "";
    public string expirationTimeUtc = "";
}

public enum BackendError
{
    Ok = 0,
    UnknownError = 1,
    RequestNeedsAuthentication = 2,
    InvalidToken = 3,
    NoChallengeFound = 4,
    Exception = 5,
}

/// <summary>Marks a request that is sent without a session token.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class AuthenticationUnnecessaryAttribute : Attribute
{
}

/// <summary>Base of every request.</summary>
public abstract class BackendRequest
{
    public BackendSessionToken? token;
    /// <summary>The request's route on the back end.</summary>
    public abstract string Route { get; }
}

/// <summary>Base of every response.</summary>
public class BackendResponse
{
    public BackendError error;
    public string message = "";
}

/// <summary>The answer to a sign-in.</summary>
public class SignInResponse : BackendResponse
{
    public BackendSessionToken? sessionToken;
    public bool newUser;
}

[AuthenticationUnnecessary]
public sealed class AuthenticateWithDeviceIdRequest : BackendRequest
{
    public const string RequestRoute = "authenticateWithDeviceId";
    public override string Route => RequestRoute;
    public string deviceId = "";
}

public sealed class AuthenticateWithDeviceIdResponse : SignInResponse
{
}

[AuthenticationUnnecessary]
public sealed class ConnectWithGooglePlayGamesRequest : BackendRequest
{
    public const string RequestRoute = "connectWithGooglePlayGames";
    public override string Route => RequestRoute;
    public string playerId = "";
    public string authCode = "";
}

public sealed class ConnectWithGooglePlayGamesResponse : SignInResponse
{
}

[AuthenticationUnnecessary]
public sealed class ConnectWithGameCenterRequest : BackendRequest
{
    public const string RequestRoute = "connectWithGameCenter";
    public override string Route => RequestRoute;
    public string playerId = "";
    public string bundleId = "";
    public string publicKeyUrl = "";
    public string signature = "";
    public string salt = "";
    public ulong timeStamp;
}

public sealed class ConnectWithGameCenterResponse : SignInResponse
{
}

[AuthenticationUnnecessary]
public sealed class ConnectWithFacebookRequest : BackendRequest
{
    public const string RequestRoute = "connectWithFacebook";
    public override string Route => RequestRoute;
    public DateTime expirationTime;
    public string facebookTokenString = "";
    public string userId = "";
}

public sealed class ConnectWithFacebookResponse : SignInResponse
{
}

public sealed class FetchSaveGameRequest : BackendRequest
{
    public const string RequestRoute = "fetchSaveGame";
    public override string Route => RequestRoute;
}

public sealed class FetchSaveGameResponse : BackendResponse
{
    public string saveData = "";
}

public sealed class PostSaveGameRequest : BackendRequest
{
    public const string RequestRoute = "postSaveGame";
    public override string Route => RequestRoute;
    public string saveData = "";
}

public sealed class PostSaveGameResponse : BackendResponse
{
}

public sealed class ChallengeRequest : BackendRequest
{
    public const string RequestRoute = "challenge";
    public override string Route => RequestRoute;
    public int rating;
}

public sealed class ChallengeResponse : BackendResponse
{
    public Challenge? payload;
}

public sealed class PostChallengeRequest : BackendRequest
{
    public const string RequestRoute = "postChallenge";
    public override string Route => RequestRoute;
    public Challenge? payload;
}

public sealed class PostChallengeResponse : BackendResponse
{
}
