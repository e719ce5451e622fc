/*
 * Converts the JSON values of a scene file into .NET values that a field of a given type can hold.
 * Read is the hub: it settles null, then tests the field's type and hands over to the reader for
 * that kind, or to the reference and event readers. Arrays, lists and plain objects call Read
 * again for their items and members, so values can nest. A DataLocation is passed down and
 * extended on the way, so an error points at the field or item concerned. Expected and Describe
 * supply the wording of those errors.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using CargoTown.Engine.Core;
using Color = CargoTown.Engine.Core.Color;

namespace CargoTown.Engine.Content;

// Field values: every kind a scene file may write, and the message when it writes the wrong one.
internal sealed partial class SceneBuild
{
    /// <summary>
    /// Converts <paramref name="e"/> to <paramref name="type"/>. <paramref name="current"/> is the
    /// field's present value: a nested object written in the file changes it in place, so the
    /// defaults its class sets survive for the fields the file leaves out.
    /// </summary>
    private object? Read(JsonElement e, Type type, object? current, DataLocation at, GameObject? owner)
    {
        // Null is settled before the Nullable wrapper is removed, because afterwards int? and int
        // look alike. An int? field gets null, an int field throws, and a SceneEvent field gets an
        // empty event.
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (type == typeof(SceneEvent)) return new SceneEvent();
            if (!type.IsValueType || Nullable.GetUnderlyingType(type) is not null) return null;
            throw at.Error($"expects {Expected(type)}, not null");
        }
        // A boxed int? is simply a boxed int, so reading the underlying type is enough from here
        // on.
        type = Nullable.GetUnderlyingType(type) ?? type;

        if (type == typeof(bool))
        {
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
            throw Wrong(e, type, at);
        }
        if (type == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.String) return e.GetString();
            throw Wrong(e, type, at);
        }
        if (type == typeof(float) || type == typeof(double))
        {
            if (e.ValueKind != JsonValueKind.Number) throw Wrong(e, type, at);
            // Not a conditional expression: that would widen the float to a double.
            if (type == typeof(float)) return e.GetSingle();
            return e.GetDouble();
        }
        if (IsInteger(type)) return ReadInteger(e, type, at);
        if (type.IsEnum) return ReadEnum(e, type, at);
        if (type == typeof(Vector2))
        {
            var v = ReadNumbers(e, 2, 2, type, at);
            return new Vector2(v[0], v[1]);
        }
        if (type == typeof(Vector3))
        {
            var v = ReadNumbers(e, 3, 3, type, at);
            return new Vector3(v[0], v[1], v[2]);
        }
        if (type == typeof(Vector4))
        {
            var v = ReadNumbers(e, 4, 4, type, at);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }
        if (type == typeof(Quaternion))
        {
            // A rotation is written as three angles, so four quaternion components fail the length
            // check.
            var v = ReadNumbers(e, 3, 3, type, at);
            return MathUtil.FromEuler(v[0], v[1], v[2]);
        }
        if (type == typeof(Color)) return ReadColor(e, at);
        if (type == typeof(GameObject)) return ResolveObject(e, type, at, owner);
        if (type == typeof(Transform)) return ResolveObject(e, type, at, owner).Transform;
        if (typeof(Component).IsAssignableFrom(type)) return ResolveComponent(e, type, at, owner);
        if (type == typeof(SceneEvent)) return ReadEvent(e, at, owner);
        if (_runtime.Resources.IsResourceType(type)) return ReadResource(e, type, at);
        if (type.IsArray && type.GetArrayRank() == 1) return ReadArray(e, type.GetElementType()!, at, owner);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(e, type, at, owner);
        // Comes last because IsPlain judges by the shape of the type and could also accept one
        // that has its own reader, such as Color or a resource class.
        if (IsPlain(type)) return ReadPlain(e, type, current, at, owner);
        throw at.Error($"a field of type {type.Name} cannot be set from a scene file; set it in code, or make it a kind the loader reads");
    }

    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) ||
        t == typeof(sbyte) || t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong);

    /// <summary>
    /// Returns the number boxed as exactly the requested type, which callers that unbox it rely on.
    /// A fraction such as 1.5 fails TryGetInt64. For a byte, 300 parses as a long, then ChangeType
    /// throws OverflowException. Both end in the same message.
    /// </summary>
    private static object ReadInteger(JsonElement e, Type type, DataLocation at)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Wrong(e, type, at);
        // The upper half of the ulong range does not fit in a long, so ulong has its own route; a
        // negative number fails there and gets the message below.
        if (type == typeof(ulong))
        {
            if (e.TryGetUInt64(out var u)) return u;
        }
        else if (e.TryGetInt64(out var l))
        {
            try
            {
                return Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
            }
            catch (OverflowException)
            {
                // Falls through to the message below.
            }
        }
        throw at.Error($"expects {Expected(type)}, not {Describe(e)}");
    }

    private static object ReadEnum(JsonElement e, Type type, DataLocation at)
    {
        // Names only: a number would silently change meaning when the enum is reordered.
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            // Enum.TryParse also takes numbers written as text, so a leading digit or '-' is
            // turned away first. It joins comma-separated names too: "A, B" can give a value with
            // no name of its own, which IsDefined refuses, so enums marked with FlagsAttribute are
            // let through separately.
            if (text.Length > 0 && !char.IsDigit(text[0]) && text[0] != '-' &&
                Enum.TryParse(type, text, ignoreCase: true, out var value) && value is not null &&
                (Enum.IsDefined(type, value) || type.IsDefined(typeof(FlagsAttribute), false)))
            {
                return value;
            }
            throw at.Error($"'{text}' is not a {type.Name}.{NameSuggestions.Hint(text, Enum.GetNames(type))} Write one of: {string.Join(", ", Enum.GetNames(type))}");
        }
        throw Wrong(e, type, at);
    }

    /// <summary>
    /// Both bounds are inclusive and checked up front, so callers can index the result directly: a
    /// Vector3 asks for exactly 3 numbers, a colour for 3 to 4.
    /// </summary>
    private static float[] ReadNumbers(JsonElement e, int min, int max, Type type, DataLocation at)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Wrong(e, type, at);
        var n = e.GetArrayLength();
        if (n < min || n > max) throw at.Error($"expects {Expected(type)}, not {Describe(e)}");
        var values = new float[n];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw at.Error($"expects {Expected(type)}; item {i} is {Describe(item)}");
            values[i++] = item.GetSingle();
        }
        return values;
    }

    private static Color ReadColor(JsonElement e, DataLocation at)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            // The '#' is required, so bare hex digits end in the error below whatever TryParseHex
            // would make of them.
            if (text.StartsWith('#') && Color.TryParseHex(text, out var c)) return c;
            throw at.Error($"'{text}' is not a colour; write \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] from 0 to 1");
        }
        var v = ReadNumbers(e, 3, 4, typeof(Color), at);
        // [1, 0, 0] has no fourth number and becomes opaque, with alpha 1.
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    /// <summary>
    /// Makes a new array instead of merging with the field's present one. Items are read with no
    /// current value, so a plain object in the array starts from a new instance.
    /// </summary>
    private Array ReadArray(JsonElement e, Type elementType, DataLocation at, GameObject? owner)
    {
        if (e.ValueKind != JsonValueKind.Array) throw at.Error($"expects an array of {Expected(elementType)}, not {Describe(e)}");
        var array = Array.CreateInstance(elementType, e.GetArrayLength());
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            array.SetValue(Read(item, elementType, null, at.Index(i), owner), i);
            i++;
        }
        return array;
    }

    private IList ReadList(JsonElement e, Type listType, DataLocation at, GameObject? owner)
    {
        var elementType = listType.GetGenericArguments()[0];
        if (e.ValueKind != JsonValueKind.Array) throw at.Error($"expects an array of {Expected(elementType)}, not {Describe(e)}");
        // The argument is the capacity of the List, not a count. The list starts empty, so items
        // are added, not set by index as in ReadArray.
        var list = (IList)Activator.CreateInstance(listType, e.GetArrayLength())!;
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            list.Add(Read(item, elementType, null, at.Index(i), owner));
            i++;
        }
        return list;
    }

    /// <summary>A plain class or struct of the game's own, written as an object of its fields.</summary>
    private static bool IsPlain(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsPointer || t.IsByRef || typeof(Delegate).IsAssignableFrom(t)) return false;
        // The framework's own types (dictionaries, tasks…) have no fields a designer should write.
        if (t.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal))) return false;
        // Activator can create a struct that declares no constructor. A class needs a public
        // parameterless one, or ReadPlain could not make an instance for a field that is null.
        if (t.IsValueType) return true;
        return t.IsClass && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null;
    }

    /// <summary>
    /// Sets the members named in the file and leaves the rest alone: with Speed 5 and Load 2 at
    /// present, { "Load": 3 } keeps Speed at 5. The present object is reused when its type is
    /// exactly the field's type; for null or a derived type a new one is made.
    /// </summary>
    private object ReadPlain(JsonElement e, Type type, object? current, DataLocation at, GameObject? owner)
    {
        if (e.ValueKind != JsonValueKind.Object) throw at.Error($"expects an object of {type.Name}'s fields, not {Describe(e)}");
        // EnumerateObject yields a repeated key twice, so without this check the later value would
        // quietly win.
        CheckDuplicates(e, at);
        // A struct arrives here boxed (a copy); the box is changed and written back by the caller.
        var instance = current is not null && current.GetType() == type ? current : Activator.CreateInstance(type)!;
        var table = _loader.Members(type);
        foreach (var p in e.EnumerateObject())
        {
            var member = table.Find(p.Name) ?? throw at.Field(p.Name).Error(table.UnknownMessage(p.Name));
            var memberAt = at.Field(member.Name);
            // The member's present value is handed in so that a nested object keeps its own
            // defaults. The read stays outside the try because its errors already carry a
            // location, perhaps deeper than this member.
            var value = Read(p.Value, member.Type, member.Get(instance), memberAt, owner);
            try
            {
                // A nested struct was changed in a boxed copy, so this write is what puts the
                // change into the instance.
                member.Set(instance, value);
            }
            catch (Exception ex) when (ex is not SceneLoadException)
            {
                throw memberAt.Error($"setting the value failed: {ex.Message}", ex);
            }
        }
        return instance;
    }

    /// <summary>
    /// Existence is tested first, so a misspelt path gets a name hint and is told apart from a
    /// resource of the wrong type. Load may run the generator on first use, so its exceptions are
    /// wrapped with the field's location.
    /// </summary>
    private object ReadResource(JsonElement e, Type type, DataLocation at)
    {
        if (e.ValueKind != JsonValueKind.String) throw Wrong(e, type, at);
        var path = e.GetString()!;
        var resources = _runtime.Resources;
        if (!resources.Exists(path))
        {
            throw at.Error($"there is no resource '{path}'.{NameSuggestions.Hint(path, resources.Paths)} Resources are made by generators registered at start-up");
        }
        object? value;
        try
        {
            value = resources.Load(path, type);
        }
        catch (Exception ex)
        {
            throw at.Error($"making the resource '{path}' failed: {ex.Message}", ex);
        }
        // Load converts between Texture2D and Sprite, so a texture's path fits a Sprite field. The
        // path of an AudioClip there gives null and this message.
        return value ?? throw at.Error($"the resource '{path}' is a {resources.TypeOf(path)?.Name}, and this field takes {type.Name}");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Wrong(...)" and the
    /// compiler sees that the branch ends there.
    /// </summary>
    private static SceneLoadException Wrong(JsonElement e, Type type, DataLocation at) =>
        at.Error($"expects {Expected(type)}, not {Describe(e)}");

    /// <summary>What a value of <paramref name="type"/> looks like in a file, for messages.</summary>
    private static string Expected(Type type)
    {
        // These tests mirror the kinds Read accepts. A kind added there needs a line here too, or
        // its messages fall back to "a" and the type's name, as they do for a Sprite.
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(string)) return "a text";
        if (type == typeof(float) || type == typeof(double)) return "a number";
        if (IsInteger(type)) return "a whole number";
        if (type.IsEnum) return $"one of {string.Join(", ", Enum.GetNames(type))}";
        if (type == typeof(Vector2)) return "[x, y]";
        if (type == typeof(Vector3)) return "[x, y, z]";
        if (type == typeof(Vector4)) return "[x, y, z, w]";
        if (type == typeof(Quaternion)) return "Euler angles [x, y, z] in degrees";
        if (type == typeof(Color)) return "a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)])";
        if (type == typeof(GameObject) || type == typeof(Transform)) return "a reference \"@Path/To/Object\"";
        if (typeof(Component).IsAssignableFrom(type)) return $"a reference \"@Path\" to an object with a {type.Name}, or {{ \"ref\": \"@Path\", \"type\": \"Name\" }}";
        if (type == typeof(SceneEvent)) return "an array of calls [ { \"target\": \"@Path\", \"method\": \"Name\" } ]";
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))) return "an array";
        return $"a {type.Name}";
    }

    /// <summary>A JSON value as a message shows it: "a text (\"abc\")", "a number (1.5)", "an array of 2".</summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"a text (\"{Shorten(e.GetString()!)}\")",
        JsonValueKind.Number => $"a number ({e.GetRawText()})",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.Object => "an object { … }",
        _ => "nothing",
    };

    /// <summary>
    /// A cut text comes out at 40 characters, 37 kept plus three dots; one of exactly 40 stays
    /// whole.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";
}
