using System.Text.Json;

namespace Engine.Data;

/// <summary>Fills an object's fields by name from level data.</summary>
public static class FieldBinder
{
    /// <summary>Binds every property of <paramref name="fields"/> (except <paramref name="skip"/>) to a field of <paramref name="target"/>.</summary>
    public static void Bind(object target, JsonElement fields, BindContext context, params string[] skip)
    {
        _ = target; _ = fields; _ = context; _ = skip;
        throw new NotImplementedException("level data binding lands with the loader");
    }
}
