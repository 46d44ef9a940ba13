/*
 * Turns JSON field sets into values on live objects, keeping what reflection finds about each type
 * in static caches. Bind matches each property to a Member, Read converts the JSON to that
 * member's type, and the member's Set stores it; an ICheckedLevelData target is then asked to
 * judge the whole. Read calls itself for array and list elements, and Bind for nested plain data.
 * Callers that looked members up beforehand, through MembersOf and Find, use the internal Bind, or
 * take setters and unread values from Fields. The BindContext resolves references and carries the
 * nested field prefix, so one context must not serve two binds at once.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text.Json;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Data;

/// <summary>
/// Fills an object's fields by name from level data. The field's type decides how a JSON value is
/// read (see docs/level-data.md). Public instance fields, fields marked <see cref="LevelDataAttribute"/>
/// and public settable properties can be bound.
/// </summary>
public static class FieldBinder
{
    /// <summary>
    /// Filled by MembersOf. Threads may share it, and a race can build one type's table twice but
    /// keeps one; a table must not be changed once it is in here.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, Member>> Members = new();
    /// <summary>
    /// Enum values by name, boxed once, so a field set from here costs no new box. Filled by
    /// ReadEnum.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, object>> EnumValues = new();

    /// <summary>A bindable field or property.</summary>
    internal sealed record Member(string Name, Type Type, Action<object, object?> Set, bool NamesSortingLayer = false)
    {
        /// <summary>The element type of an array or list field, else null.</summary>
        public Type? Element { get; } = Type.IsArray ? Type.GetElementType() : Type.IsGenericType && Type.GetGenericTypeDefinition() == typeof(List<>) ? Type.GetGenericArguments()[0] : null;
    }

    /// <summary>Binds every property of <paramref name="fields"/> (except the names in <paramref name="skip"/>) to a member of <paramref name="target"/>.</summary>
    public static void Bind(object target, JsonElement fields, BindContext context, params string[] skip)
    {
        // Checked first because enumerating a non-object throws an exception that knows nothing of
        // the file or object.
        if (fields.ValueKind != JsonValueKind.Object)
            throw new LevelDataException(context.Describe("", $"expected an object of fields, got {Describe(fields)}"));
        var members = MembersOf(target.GetType());
        foreach (var property in fields.EnumerateObject())
        {
            // Skipped keys are passed over before the lookup, so they may be names the target has
            // no field for.
            if (Skipped(property, skip)) continue;
            // An unknown key stops the bind here, whereas the overload taking found members passes
            // over it. Fields set before the throw stay set.
            var member = Find(members, property) ?? throw NoField(context, target.GetType(), property);
            CheckSortingLayer(member, property.Value, context, member.Name);
            member.Set(target, Read(member.Type, property.Value, context, member.Name));
        }
        // Runs after the loop so that the check can weigh fields against each other. The pattern
        // matches only a result that is not null, so null means the data is accepted.
        if (target is ICheckedLevelData checkedData && checkedData.CheckLevelData() is var (field, message))
            throw Fail(context, field, message);
    }

    /// <summary>
    /// Binds a field set whose members were found when it was read: <paramref name="members"/> holds one
    /// for each property of <paramref name="fields"/> in order, null for a key that is no field.
    /// </summary>
    internal static void Bind(object target, JsonElement fields, Member?[] members, BindContext context)
    {
        // Counts properties, not bound members: it must advance for null entries too, or each
        // later value would go to the wrong member. A key written twice takes two entries, and an
        // array shorter than the field set throws.
        var i = 0;
        foreach (var property in fields.EnumerateObject())
        {
            if (members[i++] is not { } member) continue;
            CheckSortingLayer(member, property.Value, context, member.Name);
            member.Set(target, Read(member.Type, property.Value, context, member.Name));
        }
        // Same final check as in the public Bind; Fields does not run it, as it sets nothing.
        if (target is ICheckedLevelData checkedData && checkedData.CheckLevelData() is var (field, message))
            throw Fail(context, field, message);
    }

    /// <summary>The members of a field set found when it was read (see <see cref="Bind(object, JsonElement, Member?[], BindContext)"/>), with their values, in order.</summary>
    internal static List<(string Name, Type Type, Action<object, object?> Set, JsonElement Value)> Fields(JsonElement fields, Member?[] members, BindContext context)
    {
        // Sized for the case that no entry is null. Values go in unread, so apart from sorting
        // layer names a bad value shows only when the caller reads it, and the JsonDocument behind
        // them must stay undisposed until then.
        var result = new List<(string, Type, Action<object, object?>, JsonElement)>(members.Length);
        var i = 0;
        foreach (var property in fields.EnumerateObject())
        {
            if (members[i++] is not { } member) continue;
            CheckSortingLayer(member, property.Value, context, member.Name);
            result.Add((member.Name, member.Type, member.Set, property.Value));
        }
        return result;
    }

    private static bool Skipped(JsonProperty property, string[] skip)
    {
        // NameEquals compares with the JSON text directly, so no string is made for the property's
        // name.
        foreach (var name in skip)
            if (property.NameEquals(name)) return true;
        return false;
    }

    /// <summary>
    /// The member a property names, found without making a string of the name: a load looks up every
    /// field it reads, and a property's name is a new string each time it is asked for.
    /// </summary>
    internal static Member? Find(Dictionary<string, Member> members, JsonProperty property)
    {
        // Stack space for the decoded name; a name that TryDecode turns down takes the slower path
        // through property.Name below.
        Span<char> name = stackalloc char[Utf8Names.Longest];
        // The lookup by span works because MembersOf builds its tables with
        // StringComparer.Ordinal, which can compare spans with strings. A comparer without that
        // ability would make GetAlternateLookup throw.
        if (Utf8Names.TryDecode(JsonMarshal.GetRawUtf8PropertyName(property), name, out var length))
            return members.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(name[..length], out var found) ? found : null;
        return members.GetValueOrDefault(property.Name);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that Bind can use it on the right of "??
    /// throw".
    /// </summary>
    private static LevelDataException NoField(BindContext context, Type target, JsonProperty property)
    {
        var name = JsonFile.Shown(property.Name);
        return Fail(context, name, $"{target.Name} has no field named '{name}'");
    }

    private static void CheckSortingLayer(Member member, JsonElement value, BindContext context, string field)
    {
        // Values that are not strings pass here, since Read rejects them if they do not suit the
        // field's type. Only fields can carry the mark: MembersOf creates property members without
        // it.
        if (!member.NamesSortingLayer || value.ValueKind != JsonValueKind.String) return;
        var layers = context.Runtime.SortingLayers;
        var name = value.GetString()!;
        if (!layers.Contains(name))
            throw Fail(context, field, $"no sorting layer named '{JsonFile.Shown(name)}' in content/{SortingLayers.FileName} ({string.Join(", ", layers.Names)})");
    }

    /// <summary>
    /// Whether one value read for a field of <paramref name="type"/> may be given to every copy of a
    /// template: it cannot change (numbers, texts, vectors, colours, masks) or is shared anyway (templates, assets).
    /// </summary>
    internal static bool IsSharedValue(Type type, AssetStore assets)
    {
        // A nullable is as shareable as the type it wraps. Arrays, lists and plain data are not in
        // the list below because a change made through one copy would show in the others; object
        // and component references are not, as they resolve through the context.
        type = Nullable.GetUnderlyingType(type) ?? type;
        return type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(Vector2) || type == typeof(Vector3)
            || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Color) || type == typeof(LayerMask)
            || type == typeof(Template) || assets.CanLoad(type);
    }

    /// <summary>
    /// Gives other callers in the assembly the same wording that ResolveObject uses for a value
    /// that is not a string.
    /// </summary>
    internal static LevelDataException NotAPath(BindContext context, string field, JsonElement value) => Expected(context, field, "an object path", value);

    /// <summary>Whether <paramref name="type"/> has a member that level data can set under <paramref name="name"/>.</summary>
    public static bool HasField(Type type, string name) => MembersOf(type).ContainsKey(name);

    // Values are set through boxes; the common ones are boxed once, as a load sets thousands of them.
    private static readonly object True = true, False = false;
    /// <summary>
    /// Whole numbers from 0 to 255 read for an int field come from Small; 256 and negative ones get
    /// a new box.
    /// </summary>
    private const int SmallInts = 256;
    /// <summary>
    /// The index equals the boxed value, which ReadNumber relies on. Sharing a box is harmless
    /// because setting a field copies the value out of it.
    /// </summary>
    private static readonly object[] Small = [.. Enumerable.Range(0, SmallInts).Select(static i => (object)i)];

    /// <summary>What kind of value a field type holds, found once per type: a load reads thousands of fields.</summary>
    private enum ValueKind { String, Bool, Number, Enum, Vector, Color, LayerMask, GameObject, Transform, Component, Template, Other }

    /// <summary>
    /// Type is the declared type without its nullable wrapper. Nullable says whether JSON null is
    /// accepted, so it is also true for reference types.
    /// </summary>
    private readonly record struct TypeShape(ValueKind Kind, Type Type, bool Nullable);

    /// <summary>
    /// Keyed by the declared type, so int and int? have separate entries.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, TypeShape> Shapes = new();

    /// <summary>
    /// For example, int gives (Number, int, false), int? gives (Number, int, true) and string gives
    /// (String, string, true). Assets, arrays, lists and plain data all come out as Other: whether
    /// a type is an asset depends on the context's Runtime, which this static cache cannot know.
    /// </summary>
    private static TypeShape ShapeOf(Type declared) => Shapes.GetOrAdd(declared, static declared =>
    {
        var nullable = Nullable.GetUnderlyingType(declared);
        var type = nullable ?? declared;
        var kind =
            type == typeof(string) ? ValueKind.String :
            type == typeof(bool) ? ValueKind.Bool :
            IsNumber(type) ? ValueKind.Number :
            type.IsEnum ? ValueKind.Enum :
            type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) ? ValueKind.Vector :
            type == typeof(Color) ? ValueKind.Color :
            type == typeof(LayerMask) ? ValueKind.LayerMask :
            type == typeof(GameObject) ? ValueKind.GameObject :
            type == typeof(Transform) ? ValueKind.Transform :
            typeof(Component).IsAssignableFrom(type) ? ValueKind.Component :
            type == typeof(Template) ? ValueKind.Template :
            ValueKind.Other;
        return new TypeShape(kind, type, !declared.IsValueType || nullable is not null);
    });

    /// <summary>Reads one JSON value as a value of <paramref name="type"/>; <paramref name="field"/> names it in errors.</summary>
    public static object? Read(Type type, JsonElement value, BindContext context, string field)
    {
        var shape = ShapeOf(type);
        if (value.ValueKind == JsonValueKind.Null)
        {
            // Null is handled before the switch, so the readers below never see it as the value
            // itself. It overwrites whatever default the field had.
            if (shape.Nullable) return null;
            throw Fail(context, field, $"null is not a {Friendly(type)}");
        }
        // From here on int? is read as int; a boxed int can be stored in an int? field as it is.
        type = shape.Type;

        switch (shape.Kind)
        {
            // The cases return values boxed as the unwrapped type, or throw; only Other leaves the
            // switch and goes on to the tests below.
            case ValueKind.String: return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Expected(context, field, "a string", value);
            case ValueKind.Bool: return value.ValueKind switch { JsonValueKind.True => True, JsonValueKind.False => False, _ => throw Expected(context, field, "true or false", value) };
            case ValueKind.Number: return ReadNumber(type, value, context, field);
            case ValueKind.Enum: return ReadEnum(type, value, context, field);
            case ValueKind.Vector: return ReadVector(type, value, context, field);
            case ValueKind.Color: return ReadColor(value, context, field);
            case ValueKind.LayerMask: return ReadLayerMask(value, context, field);
            case ValueKind.GameObject: return ResolveObject(value, context, field);
            case ValueKind.Transform: return ResolveObject(value, context, field).Transform;
            case ValueKind.Component: return ResolveComponent(type, value, context, field);
            case ValueKind.Template: return ResolveTemplate(value, context, field);
        }
        // Asked before the plain data test, so an asset class with a public parameterless
        // constructor is still read from a content path and not filled field by field.
        if (context.Runtime.Assets.CanLoad(type)) return ReadAsset(type, value, context, field);
        if (type.IsArray) return ReadArray(type.GetElementType()!, value, context, field);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(type, value, context, field);
        if (value.ValueKind == JsonValueKind.Object && IsPlainData(type))
        {
            // A new instance each time, so keys that are not written keep what the constructor
            // gave them. A struct is created in a box, and the setters write into that same box.
            var nested = Activator.CreateInstance(type)!;
            var saved = context.FieldPrefix;
            // Errors inside then show the full path: with field "onClick[0]" the prefix becomes
            // "onClick[0].", and a nested list entry "b[1]" makes it "onClick[0].b[1].".
            context.FieldPrefix = saved + field + ".";
            // The prefix is put back even on failure, because the same context goes on to serve
            // the fields that follow. An error's text is already built by then, so it keeps the
            // prefix.
            try { Bind(nested, value, context); }
            finally { context.FieldPrefix = saved; }
            return nested;
        }
        throw Fail(context, field, $"fields of type {Friendly(type)} cannot be set from level data");
    }

    /// <summary>The members level data can set on <paramref name="type"/>, by name (see <see cref="Find"/>).</summary>
    internal static Dictionary<string, Member> MembersOf(Type type) => Members.GetOrAdd(type, static t =>
    {
        // Ordinal makes names case-sensitive, and Find needs it for its lookup by span.
        var members = new Dictionary<string, Member>(StringComparer.Ordinal);
        // Walk down from the most derived type so a derived field hides a base one of the same name.
        for (var current = t; current is not null && current != typeof(object); current = current.BaseType)
        {
            // DeclaredOnly with the walk up through BaseType is what reaches private fields of
            // base classes, which reflection does not return when the derived type is asked.
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var f in current.GetFields(flags))
            {
                // Readonly fields and constants are left out, as is a name already taken by a more
                // derived type.
                if (f.IsInitOnly || f.IsLiteral || members.ContainsKey(f.Name)) continue;
                // The flags bring in non-public fields as well, and these need the attribute to
                // count.
                if (!f.IsPublic && f.GetCustomAttribute<LevelDataAttribute>() is null) continue;
                members[f.Name] = new Member(f.Name, f.FieldType, FieldSetter.For(f), f.IsDefined(typeof(SortingLayerAttribute)));
            }
            foreach (var p in current.GetProperties(flags))
            {
                // Indexers are left out because setting one needs index arguments that level data
                // has no way to give.
                if (members.ContainsKey(p.Name) || p.GetIndexParameters().Length > 0) continue;
                var setter = p.SetMethod;
                // Leaves out properties that are read-only or whose setter is private, protected
                // or internal.
                if (setter is null || !setter.IsPublic) continue;
                // Properties declared by SceneItem and Component themselves cannot be bound; those
                // their subclasses declare can.
                if (p.DeclaringType == typeof(SceneItem) || p.DeclaringType == typeof(Component)) continue;
                // Properties are set through reflection, not a FieldSetter delegate, so an
                // exception thrown by the setter arrives wrapped in a TargetInvocationException.
                members[p.Name] = new Member(p.Name, p.PropertyType, p.SetValue);
            }
        }
        return members;
    });

    /// <summary>
    /// Must stay in step with ReadNumber, whose last branch takes whatever is left as ulong. A type
    /// added only here would be boxed as ulong, and the field's setter could not unbox it.
    /// </summary>
    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) ||
        t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong);

    /// <summary>
    /// The result must be boxed as exactly the given type, because unboxing into the field does not
    /// convert between number types.
    /// </summary>
    private static object ReadNumber(Type type, JsonElement value, BindContext context, string field)
    {
        if (value.ValueKind != JsonValueKind.Number) throw Expected(context, field, "a number", value);
        if (type == typeof(float)) return value.GetSingle();
        if (type == typeof(double)) return value.GetDouble();
        // Fails for a fraction such as 2.5 and for numbers outside the range of long.
        if (!value.TryGetInt64(out var whole)) throw Expected(context, field, "a whole number", value);
        // Converted by hand: the general conversion boxes and asks the type for every whole number read.
        object? number =
            type == typeof(int) ? whole is >= 0 and < SmallInts ? Small[whole] : whole is >= int.MinValue and <= int.MaxValue ? (int)whole : null :
            type == typeof(long) ? whole :
            type == typeof(short) ? whole is >= short.MinValue and <= short.MaxValue ? (short)whole : null :
            type == typeof(byte) ? whole is >= byte.MinValue and <= byte.MaxValue ? (byte)whole : null :
            type == typeof(uint) ? whole is >= uint.MinValue and <= uint.MaxValue ? (uint)whole : null :
            whole >= 0 ? (ulong)whole : null;
        // Null marks a value the type cannot hold: 300 for a byte field matches no range and gives
        // "300 is out of range for Byte".
        return number ?? throw Fail(context, field, $"{whole} is out of range for {Friendly(type)}");
    }

    /// <summary>
    /// Names are case-sensitive, and when two names stand for one value both are accepted.
    /// </summary>
    private static object ReadEnum(Type type, JsonElement value, BindContext context, string field)
    {
        // Only the names as written; numbers and lists of names, which parsing would take, are not level data.
        var byName = EnumValues.GetOrAdd(type, static t =>
        {
            var values = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var name in Enum.GetNames(t)) values[name] = Enum.Parse(t, name);
            return values;
        });
        // Matched as written, without making a string of each value read.
        if (value.ValueKind == JsonValueKind.String)
            foreach (var (name, found) in byName)
                if (value.ValueEquals(name)) return found;
        // Reached by an unknown name and by a value that is no string, so the message lists the
        // names for both.
        throw Fail(context, field, $"expected one of {string.Join(", ", Enum.GetNames(type))}, got {Describe(value)}");
    }

    private static object ReadVector(Type type, JsonElement value, BindContext context, string field)
    {
        // Room for the longest vector. It starts as zeros, which Vector3 relies on: [3, 4] becomes
        // (3, 4, 0).
        Span<float> v = stackalloc float[4];
        if (type == typeof(Vector2)) { ReadFloats(value, 2, 2, v, context, field); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { ReadFloats(value, 2, 3, v, context, field); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { ReadFloats(value, 4, 4, v, context, field); return new Vector4(v[0], v[1], v[2], v[3]); }
        // What is left is Quaternion, written as three Euler angles in degrees and not as its four
        // components.
        ReadFloats(value, 3, 3, v, context, field);
        return MathUtil.FromEulerDegrees(new Vector3(v[0], v[1], v[2]));
    }

    /// <summary>Reads <paramref name="min"/> to <paramref name="max"/> numbers into <paramref name="into"/> (those not written are 0); the count.</summary>
    private static int ReadFloats(JsonElement value, int min, int max, Span<float> into, BindContext context, string field)
    {
        if (value.ValueKind != JsonValueKind.Array) throw NotFloats(value, min, max, context, field);
        var count = value.GetArrayLength();
        // Must come before the loop: the buffers hold four floats, and the callers' max of at most
        // 4 keeps the writes inside them.
        if (count < min || count > max) throw NotFloats(value, min, max, context, field);
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw NotFloats(value, min, max, context, field);
            into[i++] = item.GetSingle();
        }
        // ReadColor uses the count to tell an alpha that was left out from one written as 0.
        return count;
    }

    /// <summary>
    /// Words a fixed length and a range differently: "an array of 4 numbers" for Vector4, "an array
    /// of 2 to 3 numbers" for Vector3.
    /// </summary>
    private static LevelDataException NotFloats(JsonElement value, int min, int max, BindContext context, string field) =>
        Expected(context, field, min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers", value);

    private static Color ReadColor(JsonElement value, BindContext context, string field)
    {
        const string shape = "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] in 0..1";
        if (value.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(value.GetString()!, out var c) ? c : throw Expected(context, field, shape, value);
        if (value.ValueKind != JsonValueKind.Array) throw Expected(context, field, shape, value);
        Span<float> v = stackalloc float[4];
        // Three numbers mean an opaque colour; without this line the alpha would stay 0.
        if (ReadFloats(value, 3, 4, v, context, field) == 3) v[3] = 1f;
        return new Color(v[0], v[1], v[2], v[3]);
    }

    private static LayerMask ReadLayerMask(JsonElement value, BindContext context, string field)
    {
        // A number is taken as the mask's bits, so 5 sets bits 0 and 2. One that does not fit an
        // int falls through to the error below.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var bits)) return new LayerMask(bits);
        if (value.ValueKind != JsonValueKind.Array) throw Expected(context, field, "a list of layer names", value);
        var mask = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String) throw Expected(context, field, "a list of layer names", value);
            var name = item.GetString()!;
            var index = context.Runtime.Layers.IndexOf(name);
            if (index < 0) throw Fail(context, field, $"no layer named '{name}' in content/layers.json");
            // Layers at indexes 1 and 3 give 2 | 8 = 10. A repeated name changes nothing, and an
            // empty list leaves the mask 0.
            mask |= 1 << index;
        }
        return new LayerMask(mask);
    }

    private static GameObject ResolveObject(JsonElement value, BindContext context, string field)
    {
        if (value.ValueKind != JsonValueKind.String) throw Expected(context, field, "an object path", value);
        var path = value.GetString()!;
        // The context's default resolver finds nothing, so until a caller sets one every path ends
        // in this error. The object must be resolvable at the moment its reference is read.
        return context.ResolveObject(path) ?? throw Fail(context, field, $"no object at path '{path}'");
    }

    private static Component ResolveComponent(Type type, JsonElement value, BindContext context, string field)
    {
        var go = ResolveObject(value, context, field);
        // The field's declared type decides which component is looked up; the path names only the
        // object. GetString is valid here because ResolveObject has already refused values that
        // are not strings.
        return go.GetComponent(type) ?? throw Fail(context, field, $"object '{value.GetString()}' has no {type.Name}");
    }

    private static Template ResolveTemplate(JsonElement value, BindContext context, string field)
    {
        if (value.ValueKind != JsonValueKind.String) throw Expected(context, field, "a template path", value);
        // ResolveTemplate has no default, so a context without one cannot bind template fields.
        if (context.ResolveTemplate is null) throw Fail(context, field, "templates cannot be referenced here");
        try
        {
            return context.ResolveTemplate(value.GetString()!);
        }
        catch (LevelDataException ex)
        {
            // Thrown again so that the message also names the object and field holding the
            // reference. Only the inner text is kept, and other exception types pass through
            // unchanged.
            throw Fail(context, field, ex.Message);
        }
    }

    private static object ReadAsset(Type type, JsonElement value, BindContext context, string field)
    {
        if (value.ValueKind != JsonValueKind.String) throw Expected(context, field, $"a content path of a {type.Name}", value);
        try
        {
            return context.Runtime.Assets.Get(type, value.GetString()!);
        }
        catch (LevelDataException ex)
        {
            // Adds the place of the reference to the store's message, as ResolveTemplate does for
            // templates.
            throw Fail(context, field, ex.Message);
        }
    }

    private static Array ReadArray(Type element, JsonElement value, BindContext context, string field)
    {
        if (value.ValueKind != JsonValueKind.Array) throw Expected(context, field, "an array", value);
        // The length is known up front, so an empty JSON array gives an empty array and not null.
        var result = Array.CreateInstance(element, value.GetArrayLength());
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // The index goes into the field name, so an error in the third entry reads "field[2]".
            // A null entry is accepted or refused by the element type.
            result.SetValue(Read(element, item, context, $"{field}[{i}]"), i);
            i++;
        }
        return result;
    }

    private static IList ReadList(Type listType, JsonElement value, BindContext context, string field)
    {
        if (value.ValueKind != JsonValueKind.Array) throw Expected(context, field, "an array", value);
        var element = listType.GetGenericArguments()[0];
        // A new list replaces the one the field held; entries are not added to a default list.
        var list = (IList)Activator.CreateInstance(listType)!;
        var i = 0;
        foreach (var item in value.EnumerateArray()) list.Add(Read(element, item, context, $"{field}[{i++}]"));
        return list;
    }

    /// <summary>Plain data: a struct or a class with a public parameterless constructor that is no engine object.</summary>
    private static bool IsPlainData(Type type) =>
        !typeof(SceneItem).IsAssignableFrom(type) && !type.IsAbstract && !type.IsInterface &&
        (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null);

    /// <summary>
    /// Puts what was wanted beside what was found, for example "expected a number, got an array of
    /// 3".
    /// </summary>
    private static LevelDataException Expected(BindContext context, string field, string what, JsonElement got) =>
        Fail(context, field, $"expected {what}, got {Describe(got)}");

    /// <summary>
    /// Adds the nested prefix, so callers pass just their own field name. It returns the exception,
    /// and the "throw" at the call shows the compiler that the path ends there.
    /// </summary>
    private static LevelDataException Fail(BindContext context, string field, string message) =>
        new(context.Describe(context.FieldPrefix + field, message));

    /// <summary>
    /// Text and numbers from the file go through JsonFile.Shown, while arrays and objects are only
    /// summed up, so their contents are not copied into the message.
    /// </summary>
    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{JsonFile.Shown(value.GetString())}\"",
        JsonValueKind.Number => $"the number {JsonFile.Shown(value.GetRawText())}",
        JsonValueKind.True or JsonValueKind.False => $"the boolean {value.GetRawText()}",
        JsonValueKind.Array => $"an array of {value.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        _ => "null",
    };

    /// <summary>
    /// Other types show their runtime name, so an int field is reported as "Int32".
    /// </summary>
    private static string Friendly(Type type) => type == typeof(float) ? "number" : type.Name;
}
