using System.Reflection;

namespace Platform;

/// <summary>
/// Where the three platform settings come from: an environment variable when it is set, otherwise the
/// value the build wrote into the program (assembly metadata of the same name, see src/App/platform.props).
/// </summary>
public static class PlatformSettings
{
    public const string ClientIdVariable = "EMBERBLADE_CLIENT_ID";
    public const string ClientTokenVariable = "EMBERBLADE_CLIENT_TOKEN";
    public const string ServerUrlVariable = "EMBERBLADE_SERVER_URL";

    /// <summary>The settings from the environment, falling back on the build's values in <paramref name="build"/>.</summary>
    public static PlatformConfig Read(Assembly build) => Read(Environment.GetEnvironmentVariable, BuildValues(build));

    public static PlatformConfig Read(Func<string, string?> environment, IReadOnlyDictionary<string, string> build)
    {
        string Value(string variable)
        {
            var fromEnvironment = environment(variable);
            if (!string.IsNullOrEmpty(fromEnvironment)) return fromEnvironment;
            return build.TryGetValue(variable, out var fromBuild) ? fromBuild : "";
        }
        return new PlatformConfig(Value(ClientIdVariable), Value(ClientTokenVariable), Value(ServerUrlVariable));
    }

    private static Dictionary<string, string> BuildValues(Assembly build)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var meta in build.GetCustomAttributes<AssemblyMetadataAttribute>())
            if (meta.Key is ClientIdVariable or ClientTokenVariable or ServerUrlVariable) values[meta.Key] = meta.Value ?? "";
        return values;
    }
}
