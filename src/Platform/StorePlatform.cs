using System.Runtime.CompilerServices;
using Engine;

namespace Platform;

/// <summary>
/// The platform a running game signs in through: its settings, its SDK and its compliance service.
/// The program attaches one to each runtime it starts; the game's components look it up with <see cref="Of"/>.
/// </summary>
public sealed class StorePlatform(PlatformConfig config, IPlatformSdk sdk, IComplianceService compliance)
{
    private static readonly ConditionalWeakTable<Runtime, StorePlatform> Attached = new();

    public PlatformConfig Config { get; } = config;
    public IPlatformSdk Sdk { get; } = sdk;
    public IComplianceService Compliance { get; } = compliance;

    public static void Attach(Runtime runtime, StorePlatform platform) => Attached.AddOrUpdate(runtime, platform);

    /// <summary>The platform attached to the runtime, or null when it was started without one.</summary>
    public static StorePlatform? Of(Runtime runtime) => Attached.TryGetValue(runtime, out var platform) ? platform : null;
}
