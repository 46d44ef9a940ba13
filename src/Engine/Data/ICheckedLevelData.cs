namespace Engine.Data;

/// <summary>
/// Level data that checks itself once its fields are filled: a complaint becomes a level data error
/// naming the file, the object, the component and the field.
/// </summary>
public interface ICheckedLevelData
{
    /// <summary>The field at fault and what is wrong with it, or null when the values are sound.</summary>
    (string Field, string Message)? CheckLevelData();
}
