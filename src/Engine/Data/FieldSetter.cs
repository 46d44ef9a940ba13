using System.Reflection;
using System.Reflection.Emit;

namespace Engine.Data;

/// <summary>
/// Setters for fields that level data fills, made once per field: a load sets over a thousand
/// fields, and reflection's SetValue showed in a level load's profile.
/// </summary>
internal static class FieldSetter
{
    /// <summary>Sets <paramref name="field"/> on a target given as object (a boxed struct is set in place) to a value of the field's type.</summary>
    public static Action<object, object?> For(FieldInfo field)
    {
        // The setter is made on its first use, so types the level data never fills cost nothing.
        Action<object, object?>? made = null;
        return (target, value) => (made ??= Make(field))(target, value);
    }

    private static Action<object, object?> Make(FieldInfo field)
    {
        var owner = field.DeclaringType!;
        var method = new DynamicMethod($"set_{owner.Name}_{field.Name}", null, [typeof(object), typeof(object)], typeof(FieldSetter).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(owner.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, owner);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Unbox_Any, field.FieldType);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object?>>();
    }
}
