using System.Text.Json;

namespace Platform;

/// <summary>
/// A signed-in platform user. Its text form is what the game logs on a sign-in, so it holds only the
/// identifier and the public account name: never a credential.
/// </summary>
public sealed class PlatformUser(string objectId, string name)
{
    public string ObjectId { get; } = objectId;
    public string Name { get; } = name;

    public override string ToString() =>
        JsonSerializer.Serialize(new Dictionary<string, string> { ["objectId"] = ObjectId, ["name"] = Name });
}

/// <summary>The signed-in user's profile, as the platform shows it.</summary>
public sealed class PlatformProfile(string objectId, string name, bool isMinor)
{
    public string ObjectId { get; } = objectId;
    public string Name { get; } = name;
    public bool IsMinor { get; } = isMinor;

    public string ToJson() => JsonSerializer.Serialize(new { objectId = ObjectId, name = Name, isMinor = IsMinor });
}
