namespace Platform;

/// <summary>Regions the platform serves; the first is the one the game uses.</summary>
public enum PlatformRegion { MainlandChina, Global }

/// <summary>
/// The game's settings towards the platform, as the build or the environment gives them. The client
/// token is a credential: the text form of this object leaves it out, and nothing here logs it.
/// </summary>
public sealed class PlatformConfig(string clientId, string clientToken, string serverUrl, PlatformRegion region = PlatformRegion.MainlandChina)
{
    public const string ClientIdSetting = "client ID";
    public const string ClientTokenSetting = "client token";
    public const string ServerUrlSetting = "server address";

    public string ClientId { get; } = clientId;
    public string ClientToken { get; } = clientToken;
    public string ServerUrl { get; } = serverUrl;
    public PlatformRegion Region { get; } = region;

    /// <summary>What is wrong with the settings' forms, one message per wrong setting (none when all are good).</summary>
    public IReadOnlyList<string> Problems()
    {
        var problems = new List<string>();
        if (ClientId.Length != 18 || !ClientId.All(IsLowerLetterOrDigit))
            problems.Add($"{Named(ClientIdSetting, PlatformSettings.ClientIdVariable)} must be 18 lower-case letters and digits ({Describe(ClientId, IsLowerLetterOrDigit)})");
        if (ClientToken.Length != 40 || !ClientToken.All(char.IsAsciiLetterOrDigit))
            problems.Add($"{Named(ClientTokenSetting, PlatformSettings.ClientTokenVariable)} must be 40 letters and digits ({Describe(ClientToken, char.IsAsciiLetterOrDigit)})");
        if (!IsHttpsAddress(ServerUrl))
            problems.Add($"{Named(ServerUrlSetting, PlatformSettings.ServerUrlVariable)} must be an https address, such as https://api.example.com ({DescribeAddress(ServerUrl)})");
        return problems;
    }

    private static string Named(string setting, string variable) => $"platform setting '{setting}' ({variable})";

    private static bool IsLowerLetterOrDigit(char c) => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c);

    // Says what is wrong without repeating the value: the token must not reach a log, and the others need not.
    private static string Describe(string value, Func<char, bool> allowed)
    {
        if (value.Length == 0) return "it is empty";
        var bad = value.Count(c => !allowed(c));
        return bad > 0 ? $"it has {value.Length} characters, {bad} of them not allowed" : $"it has {value.Length} characters";
    }

    private static bool IsHttpsAddress(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.Host.Length > 0
        && string.IsNullOrEmpty(uri.UserInfo);

    private static string DescribeAddress(string value)
    {
        if (value.Length == 0) return "it is empty";
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri)) return "it is not an address";
        if (uri.Scheme != Uri.UriSchemeHttps) return $"it is an {uri.Scheme} address";
        return string.IsNullOrEmpty(uri.UserInfo) ? "it has no host" : "it carries a user name or password";
    }

    public override string ToString() => $"client ID {ClientId}, server {ServerUrl}, region {Region}";
}
