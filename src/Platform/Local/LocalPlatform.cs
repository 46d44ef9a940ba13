using Engine;

namespace Platform.Local;

/// <summary>The platform a desktop player uses: sign-in with the accounts of this computer and the minors' play-time rules.</summary>
public static class LocalPlatform
{
    /// <summary>
    /// Attaches the local platform to <paramref name="runtime"/>. Accounts live in <paramref name="accountsFile"/>
    /// (null: in memory); the rules and the rules' clock are read from the runtime's settings store when first used.
    /// A minor whose session ends is sent back to the scene of build index <paramref name="gateScene"/>.
    /// </summary>
    public static StorePlatform Attach(Runtime runtime, PlatformConfig config, string? accountsFile, int gateScene = 0)
    {
        var platform = new PlatformObject(runtime);
        var accounts = new AccountBook(accountsFile, runtime.Log);
        var clock = new ComplianceClock(runtime);
        var signIn = new LocalSignIn(platform, accounts, clock);
        var compliance = new LocalCompliance(platform, signIn, accounts, clock, config.ClientId, gateScene);
        var store = new StorePlatform(config, signIn, compliance);
        StorePlatform.Attach(runtime, store);
        return store;
    }
}
