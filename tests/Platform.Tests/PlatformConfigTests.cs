namespace Platform.Tests;

public sealed class PlatformConfigTests
{
    private const string Id = "abcdefghij01234567";
    private const string Token = "Tok3nTok3nTok3nTok3nTok3nTok3nTok3nTok3n";
    private const string Url = "https://api.example.com/v1";

    [Theory]
    [InlineData("abcdefghij0123456", Token, Url, "client ID", "17 characters")]
    [InlineData("abcdefghij012345678", Token, Url, "client ID", "19 characters")]
    [InlineData("Abcdefghij01234567", Token, Url, "client ID", "1 of them not allowed")]
    [InlineData("abcdefghij-1234567", Token, Url, "client ID", "1 of them not allowed")]
    [InlineData("", Token, Url, "client ID", "empty")]
    [InlineData(Id, "Tok3nTok3nTok3nTok3nTok3nTok3nTok3nTok3", Url, "client token", "39 characters")]
    [InlineData(Id, "Tok3nTok3nTok3nTok3nTok3nTok3nTok3nTok_n", Url, "client token", "1 of them not allowed")]
    [InlineData(Id, "Tok3nTok3nTok3nTok3nTok3nTok3nTok3nTok3n1", Url, "client token", "41 characters")]
    [InlineData(Id, Token, "http://api.example.com", "server address", "an http address")]
    [InlineData(Id, Token, "api.example.com", "server address", "not an address")]
    [InlineData(Id, Token, "https://user:secret@api.example.com", "server address", "user name or password")]
    [InlineData(Id, Token, "", "server address", "empty")]
    public void Each_malformed_setting_is_named_with_what_is_wrong(string id, string token, string url, string setting, string why)
    {
        var problem = Assert.Single(new PlatformConfig(id, token, url).Problems());
        Assert.Contains($"'{setting}'", problem);
        Assert.Contains(why, problem);
        // The message describes the value without repeating it.
        if (token.Length > 0) Assert.DoesNotContain(token, problem);
    }

    [Fact]
    public void Good_settings_pass_and_the_text_form_leaves_the_token_out()
    {
        var config = new PlatformConfig(Id, Token, Url);
        Assert.Empty(config.Problems());
        Assert.Equal(PlatformRegion.MainlandChina, config.Region);
        Assert.DoesNotContain(Token, config.ToString());
        Assert.Equal(3, new PlatformConfig("", "", "").Problems().Count);
    }

    [Fact]
    public void The_environment_wins_over_the_build_and_the_build_fills_what_the_environment_leaves_empty()
    {
        var build = new Dictionary<string, string>
        {
            [PlatformSettings.ClientIdVariable] = Id,
            [PlatformSettings.ClientTokenVariable] = Token,
            [PlatformSettings.ServerUrlVariable] = Url,
        };
        var environment = new Dictionary<string, string?> { [PlatformSettings.ServerUrlVariable] = "https://other.example.com", [PlatformSettings.ClientIdVariable] = "" };
        var config = PlatformSettings.Read(name => environment.GetValueOrDefault(name), build);
        Assert.Equal(Id, config.ClientId);
        Assert.Equal(Token, config.ClientToken);
        Assert.Equal("https://other.example.com", config.ServerUrl);

        var nothing = PlatformSettings.Read(_ => null, new Dictionary<string, string>());
        Assert.Equal(3, nothing.Problems().Count);
    }
}
