namespace Quarterturn.Game.Remote;

/// <summary>What the backend knows of the player's account, when it sends it with the sign-in.</summary>
public sealed record UserAccountInfo(string PlayerId, string DisplayName, string Created);

/// <summary>A successful sign-in: the player's backend id and, optionally, the account details.</summary>
public sealed record LoginResult(string PlayerId, UserAccountInfo? AccountInfo);

/// <summary>The game's title data: the backend's key/value configuration.</summary>
public sealed record TitleDataResult(IReadOnlyDictionary<string, string> Data);

/// <summary>A download link for a content file, with the custom data the request carried.</summary>
public sealed record ContentDownloadUrlResult(string Url, string CustomData);

/// <summary>Why a backend call failed, in words fit for the log (never holds a ticket or key).</summary>
public sealed record BackendError(string ErrorMessage);
