/*
 * Turns the signature of an enum's value field into a primitive type code. AttributeTypeCollector
 * hands an instance to DecodeSignature, which calls back according to what the signature holds: a
 * plain primitive comes out of GetPrimitiveType as the final result, while arrays, pointers,
 * generics and named types throw.
 */
using System.Collections.Immutable;
using System.Reflection.Metadata;

namespace Terraceworks.Tests.Architecture;

/// <summary>Reads the primitive type of an enum's value field; anything else there is a broken image.</summary>
internal sealed class EnumFieldType : ISignatureTypeProvider<PrimitiveTypeCode, object>
{
    /// <summary>
    /// The decoded result is whatever this returns: a field of an enum over byte gives Byte.
    /// </summary>
    public PrimitiveTypeCode GetPrimitiveType(PrimitiveTypeCode typeCode) => typeCode;

    public PrimitiveTypeCode GetArrayType(PrimitiveTypeCode elementType, ArrayShape shape) => throw NotAnEnum();
    public PrimitiveTypeCode GetByReferenceType(PrimitiveTypeCode elementType) => throw NotAnEnum();
    public PrimitiveTypeCode GetFunctionPointerType(MethodSignature<PrimitiveTypeCode> signature) => throw NotAnEnum();
    public PrimitiveTypeCode GetGenericInstantiation(PrimitiveTypeCode genericType, ImmutableArray<PrimitiveTypeCode> typeArguments) => throw NotAnEnum();
    /// <summary>
    /// The context arrives as null from the caller, so it must not be read here.
    /// </summary>
    public PrimitiveTypeCode GetGenericMethodParameter(object genericContext, int index) => throw NotAnEnum();
    public PrimitiveTypeCode GetGenericTypeParameter(object genericContext, int index) => throw NotAnEnum();
    public PrimitiveTypeCode GetModifiedType(PrimitiveTypeCode modifier, PrimitiveTypeCode unmodifiedType, bool isRequired) => unmodifiedType;
    public PrimitiveTypeCode GetPinnedType(PrimitiveTypeCode elementType) => throw NotAnEnum();
    public PrimitiveTypeCode GetPointerType(PrimitiveTypeCode elementType) => throw NotAnEnum();
    public PrimitiveTypeCode GetSZArrayType(PrimitiveTypeCode elementType) => throw NotAnEnum();
    public PrimitiveTypeCode GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) => throw NotAnEnum();
    public PrimitiveTypeCode GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) => throw NotAnEnum();
    public PrimitiveTypeCode GetTypeFromSpecification(MetadataReader reader, object genericContext, TypeSpecificationHandle handle, byte rawTypeKind) => throw NotAnEnum();

    /// <summary>
    /// Returns the exception instead of throwing it, so that each member above can be a single
    /// throw expression. GetUnderlyingEnumType does not catch it, so it ends the decoding of the
    /// attribute.
    /// </summary>
    private static BadImageFormatException NotAnEnum() => new("an enum's value field is not of a primitive type");
}
