using R3;

namespace Game.Net.Platform;

/// <summary>The platform account of a login.</summary>
public readonly record struct PlatformAccountInfo(string userId, string token)
{
    // The token stays out of every printed form.
    public override string ToString() => $"PlatformAccountInfo {{ userId = {userId} }}";
}

public readonly record struct PlatformPaymentStatus(string transactionId, string status, string message, bool success);

/// <summary>The platform SDK as the game uses it: login and payment.</summary>
public interface IPlatformSDK
{
    void Init();

    /// <summary>Pays an order the game server made; the answer may report <c>success</c> false.</summary>
    Observable<PlatformPaymentStatus> Purchase(string transaction, string name, string imageUrl, string price, string description, string callbackUrl);

    /// <summary>Each successful platform login gives its account; a failure ends the stream with its text.</summary>
    Observable<PlatformAccountInfo> Login();

    string UserId { get; set; }

    /// <summary>The access token of the last login; never logged.</summary>
    string Token { get; set; }
}

/// <summary>A failure reported by the platform SDK.</summary>
public sealed class PlatformSdkException(string message) : Exception(message);
