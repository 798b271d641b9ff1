/*
 * Answers the metadata decoder's questions about types while it reads attribute values, and
 * reports the module's own types found in typeof arguments. The decoder drives it: only
 * GetTypeFromSerializedName feeds the sink, and its result may come back to GetUnderlyingEnumType
 * when the argument is an enum. That method reads the enum's value field from the module, or uses
 * reflection for an enum defined elsewhere.
 */
using System.Reflection.Metadata;
using System.Text.RegularExpressions;

namespace Terraceworks.Tests.Architecture;

/// <summary>
/// Decodes attribute arguments so a typeof(...) inside an attribute counts as a use: such types
/// arrive only as serialized names, which are looked up among the module's own types.
/// </summary>
internal sealed class AttributeTypeCollector : ICustomAttributeTypeProvider<AttributeArgumentType>
{
    /// <summary>
    /// Splitting at brackets and commas makes each type argument a part of its own:
    /// "List`1[[Ns.Target, Asm]]" yields "List`1", "Ns.Target" and "Asm", among empty parts.
    /// </summary>
    private static readonly Regex s_nameParts = new(@"[\[\],]");
    private readonly MetadataReader m_reader;
    /// <summary>
    /// Looked up by names already cut at '+', so the keys must be full names of outermost types.
    /// </summary>
    private readonly Dictionary<string, TypeDefinitionHandle> m_ownTypes;
    private readonly Action<TypeDefinitionHandle> m_sink;

    public AttributeTypeCollector(MetadataReader reader, Dictionary<string, TypeDefinitionHandle> ownTypes, Action<TypeDefinitionHandle> sink)
    {
        m_reader = reader;
        m_ownTypes = ownTypes;
        m_sink = sink;
    }

    public AttributeArgumentType GetPrimitiveType(PrimitiveTypeCode typeCode) => new(default, typeCode, false);
    public AttributeArgumentType GetSystemType() => new(default, null, true);
    public AttributeArgumentType GetSZArrayType(AttributeArgumentType elementType) => elementType;
    public AttributeArgumentType GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => new(handle, null, false);

    public AttributeArgumentType GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind)
    {
        var type = reader.GetTypeReference(handle);
        // System.Type has to be told apart because its values are stored as name strings, while
        // other types named here are read as enum numbers.
        bool isSystemType = reader.GetString(type.Namespace) == "System" && reader.GetString(type.Name) == "Type";
        return new(handle, null, isSystemType);
    }

    public AttributeArgumentType GetTypeFromSerializedName(string name)
    {
        // "Ns.Outer+Inner, Assembly, Version=..." or a generic with bracketed arguments
        TypeDefinitionHandle found = default;
        foreach (var part in s_nameParts.Split(name))
        {
            var typeName = part.Trim();
            int nested = typeName.IndexOf('+');
            // "Ns.Outer+Inner" becomes "Ns.Outer", so using a nested type counts as using the
            // outermost one.
            if (nested >= 0) typeName = typeName[..nested];
            if (m_ownTypes.TryGetValue(typeName, out var handle))
            {
                m_sink(handle);
                // The sink gets every match, but the first one in the text stands for the whole
                // name.
                if (found.IsNil) found = handle;
            }
        }
        // An unmatched name is kept, since it is all Resolve has to find an enum by later.
        return found.IsNil ? new(default, null, false, name) : new(found, null, false);
    }

    public PrimitiveTypeCode GetUnderlyingEnumType(AttributeArgumentType type)
    {
        if (type.Handle.Kind == HandleKind.TypeDefinition)
        {
            foreach (var fh in m_reader.GetTypeDefinition((TypeDefinitionHandle)type.Handle).GetFields())
            {
                var field = m_reader.GetFieldDefinition(fh);
                // An enum's constants are static fields; its single instance field holds the value
                // and so has the underlying type.
                if ((field.Attributes & System.Reflection.FieldAttributes.Static) != 0) continue;
                return field.DecodeSignature(new EnumFieldType(), null);
            }
        }
        else
        {
            // A type known only by name has a default handle, which is not a TypeReference, and so
            // takes the second branch.
            var resolved = type.Handle.Kind == HandleKind.TypeReference ? Resolve((TypeReferenceHandle)type.Handle) : Resolve(type.SerializedName);
            if (resolved != null && resolved.IsEnum) return ToPrimitive(Type.GetTypeCode(Enum.GetUnderlyingType(resolved)));
        }
        // The underlying type sets how many bytes the value takes; a wrong guess would misread
        // everything after it.
        throw new BadImageFormatException("cannot tell the underlying type of an enum argument");
    }

    public bool IsSystemType(AttributeArgumentType type) => type.IsSystemType;

    // an enum of another assembly: that assembly is loaded in this process, since the game uses it
    private Type Resolve(TypeReferenceHandle handle)
    {
        var reference = m_reader.GetTypeReference(handle);
        return Resolve(m_reader.GetString(reference.Namespace) + "." + m_reader.GetString(reference.Name));
    }

    private static Type Resolve(string name)
    {
        if (name == null) return null;
        // Without an assembly part, this searches only the calling assembly and the core library,
        // hence the sweep over loaded assemblies below.
        var type = Type.GetType(name, throwOnError: false);
        if (type != null) return type;
        var bare = name.Split(',')[0].Trim();
        return AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetType(bare)).FirstOrDefault(t => t != null);
    }

    private static PrimitiveTypeCode ToPrimitive(TypeCode code) => code switch
    {
        TypeCode.SByte => PrimitiveTypeCode.SByte,
        TypeCode.Byte => PrimitiveTypeCode.Byte,
        TypeCode.Int16 => PrimitiveTypeCode.Int16,
        TypeCode.UInt16 => PrimitiveTypeCode.UInt16,
        TypeCode.Int32 => PrimitiveTypeCode.Int32,
        TypeCode.UInt32 => PrimitiveTypeCode.UInt32,
        TypeCode.Int64 => PrimitiveTypeCode.Int64,
        TypeCode.UInt64 => PrimitiveTypeCode.UInt64,
        _ => throw new BadImageFormatException("an enum over " + code),
    };
}
