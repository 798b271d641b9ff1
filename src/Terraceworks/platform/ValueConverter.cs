/*
 * Converts loosely typed template values to a requested type by reflection and writes them into
 * members. SetMember finds the member and hands its type to TryConvert, which runs Convert and
 * turns its exceptions into false. Convert calls itself for nullable types and list items, and
 * goes back through SetMember for maps, so nesting follows the data. A reference comes out as a
 * Reference object that SetMember does not store; a caller can finish that member later with
 * ReferenceMemberType and SetReference. No state is kept between calls.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Terraceworks.Platform;

/// <summary>
/// Turns plain template values (text, lists, maps) into field values: numbers, booleans, enums by
/// name, vectors from lists, colours from "#RRGGBB", lists, nested records. Object references are
/// written "@child/path" and resolved against the template's root once the tree exists.
/// </summary>
public static class ValueConverter
{
    public sealed class Reference
    {
        public Reference(string path) { Path = path; }
        public string Path { get; }
    }

    public static bool TryConvert(object raw, Type type, out object value)
    {
        value = null;
        try
        {
            value = Convert(raw, type);
            // Null counts as a result only where the type can hold it: null for a string succeeds
            // with null.
            return value != null || !type.IsValueType;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private static object Convert(object raw, Type type)
    {
        var under = Nullable.GetUnderlyingType(type);
        if (under != null) return raw == null ? null : Convert(raw, under);
        // Null for a plain value type gives its default, so null read as an int is 0 and not a
        // failure.
        if (raw == null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        var inv = CultureInfo.InvariantCulture;

        if (raw is string s && s.StartsWith('@') && IsReferenceType(type)) return new Reference(s[1..]);
        if (type == typeof(string)) return raw as string ?? raw.ToString();
        if (type == typeof(object)) return raw;
        if (type.IsEnum)
        {
            var text = Scalar(raw);
            // TryParse also accepts numbers and comma-joined names. IsDefined turns away a joined
            // value the enum does not declare, while text that parses as an int passes even when
            // no member has that value.
            if (Enum.TryParse(type, text, true, out var e) && (Enum.IsDefined(type, e!) || int.TryParse(text, out _))) return e;
            throw new FormatException($"'{text}' is not a {type.Name}");
        }
        if (type == typeof(bool))
        {
            var text = Scalar(raw).Trim();
            if (bool.TryParse(text, out var b)) return b;
            if (text == "1" || text.Equals("yes", StringComparison.OrdinalIgnoreCase) || text.Equals("on", StringComparison.OrdinalIgnoreCase)) return true;
            if (text == "0" || text.Equals("no", StringComparison.OrdinalIgnoreCase) || text.Equals("off", StringComparison.OrdinalIgnoreCase)) return false;
            throw new FormatException($"'{text}' is not a bool");
        }
        // Going through text lets a boxed double 2.0 become "2" and parse, while 2.5 throws
        // because the Integer style takes no fraction.
        if (type == typeof(int)) return int.Parse(Scalar(raw), NumberStyles.Integer, inv);
        if (type == typeof(long)) return long.Parse(Scalar(raw), NumberStyles.Integer, inv);
        if (type == typeof(float)) return float.Parse(Scalar(raw), NumberStyles.Float, inv);
        if (type == typeof(double)) return double.Parse(Scalar(raw), NumberStyles.Float, inv);
        if (type == typeof(Vector2)) { var f = Floats(raw, 2); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = Floats(raw, 3); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = Floats(raw, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion))
        {
            var list = raw as IList;
            // Exactly four numbers are the raw x, y, z, w; any other list is read as Euler angles
            // from its first three numbers, and a shorter one throws.
            if (list != null && list.Count == 4) { var q = Floats(raw, 4); return new Quaternion(q[0], q[1], q[2], q[3]); }
            var e = Floats(raw, 3);
            return MathUtil.FromEuler(new Vector3(e[0], e[1], e[2]));
        }
        if (type == typeof(Color))
        {
            if (raw is string cs)
            {
                if (Color.TryParseHtml(cs, out var c)) return c;
                throw new FormatException($"'{cs}' is not a colour");
            }
            var list = raw as IList;
            // Three numbers leave alpha at 1; any other count asks for four, so two numbers throw
            // and a fifth is ignored.
            var f = Floats(raw, list?.Count == 3 ? 3 : 4);
            return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
        }
        if (type.IsArray)
        {
            // A value that is not a list becomes a list of one: "5" for an int[] gives one
            // element, 5, and a single map can fill an array of records.
            var list = raw as IList ?? new List<object> { raw };
            var elem = type.GetElementType()!;
            var arr = Array.CreateInstance(elem, list.Count);
            for (int i = 0; i < list.Count; i++) arr.SetValue(Convert(list[i], elem), i);
            return arr;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = raw as IList ?? new List<object> { raw };
            var elem = type.GetGenericArguments()[0];
            var result = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list) result.Add(Convert(item, elem));
            return result;
        }
        if (raw is IDictionary<string, object> map && !typeof(Component).IsAssignableFrom(type) && type != typeof(GameObject))
        {
            // The new object stays boxed while its members are set, so the writes also stick when
            // the type is a struct. One key that cannot be set fails the whole map.
            var obj = Activator.CreateInstance(type)!;
            foreach (var kv in map)
                if (!SetMember(obj, kv.Key, kv.Value, out var err)) throw new FormatException(err);
            return obj;
        }
        throw new FormatException($"cannot make a {type.Name} from '{raw}'");
    }

    private static bool IsReferenceType(Type type) =>
        type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type);

    /// <summary>
    /// Formatted with the invariant culture to match the parsing: 1.5 must become "1.5" even where
    /// the system writes a decimal comma.
    /// </summary>
    private static string Scalar(object raw) => raw is string s ? s : System.Convert.ToString(raw, CultureInfo.InvariantCulture) ?? "";

    private static float[] Floats(object raw, int count)
    {
        if (raw is not IList list) throw new FormatException($"expected a list of {count} numbers");
        if (list.Count < count) throw new FormatException($"expected {count} numbers, got {list.Count}");
        var f = new float[count];
        for (int i = 0; i < count; i++) f[i] = float.Parse(Scalar(list[i]), NumberStyles.Float, CultureInfo.InvariantCulture);
        return f;
    }

    /// <summary>Sets a public field or writable property by name; false with a reason when it cannot.</summary>
    public static bool SetMember(object target, string memberName, object raw, out string error)
    {
        error = null;
        var type = target.GetType();
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        // The first match wins: exact names, then names ignoring case, then the "m_" field. An
        // exact match on a read-only property ends the search and is reported below.
        MemberInfo member = (MemberInfo)type.GetField(memberName, flags) ?? type.GetProperty(memberName, flags);
        member ??= type.GetFields(flags).FirstOrDefault(f => string.Equals(f.Name, memberName, StringComparison.OrdinalIgnoreCase))
                   ?? (MemberInfo)type.GetProperties(flags).FirstOrDefault(p => p.CanWrite && string.Equals(p.Name, memberName, StringComparison.OrdinalIgnoreCase));
        // Serialized private fields written "m_name" may be given as "name".
        member ??= type.GetField("m_" + memberName, BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Public);
        if (member == null) { error = $"{type.Name} has no field '{memberName}'"; return false; }

        Type memberType = member is FieldInfo fi ? fi.FieldType : ((PropertyInfo)member).PropertyType;
        if (member is PropertyInfo pi && !pi.CanWrite) { error = $"{type.Name}.{memberName} is read-only"; return false; }
        // The exception's own text is lost in TryConvert, so the message is rebuilt here from the
        // member, the value and the type.
        if (!TryConvert(raw, memberType, out var value))
        {
            error = $"{type.Name}.{memberName}: cannot read '{Describe(raw)}' as {memberType.Name}";
            return false;
        }
        if (value is Reference) { error = "reference"; return false; } // resolved by the caller
        if (member is FieldInfo f2) f2.SetValue(target, value);
        else ((PropertyInfo)member).SetValue(target, value);
        return true;
    }

    /// <summary>Member type for a reference value, or null when the member is not a reference.</summary>
    public static Type ReferenceMemberType(object target, string memberName)
    {
        var type = target.GetType();
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase;
        // Public names match in any case, but the "m_" fallback is case-sensitive: "door" finds
        // m_door and "Door" does not.
        var f = type.GetField(memberName, flags) ?? type.GetField("m_" + memberName, BindingFlags.NonPublic | BindingFlags.Instance);
        if (f != null) return f.FieldType;
        return type.GetProperty(memberName, flags)?.PropertyType;
    }

    public static void SetReference(object target, string memberName, object value)
    {
        var type = target.GetType();
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase;
        // The lookup must stay the same as in ReferenceMemberType, so that the member written is
        // the one whose type was reported. The value is not converted here, so it must already fit
        // the member; an unknown name does nothing.
        var f = type.GetField(memberName, flags) ?? type.GetField("m_" + memberName, BindingFlags.NonPublic | BindingFlags.Instance);
        if (f != null) { f.SetValue(target, value); return; }
        type.GetProperty(memberName, flags)?.SetValue(target, value);
    }

    /// <summary>
    /// Lists are spelled out, as in [1, 2], because their own ToString would show only a type name
    /// in the error.
    /// </summary>
    private static string Describe(object raw) => raw is IList l ? "[" + string.Join(", ", l.Cast<object>()) + "]" : raw?.ToString() ?? "null";
}
