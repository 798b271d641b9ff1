using System.Reflection.Metadata;

namespace Terraceworks.Tests.Architecture;

/// <summary>What the attribute decoder needs to know of a type: where it is defined (or its serialized name), or which primitive it is.</summary>
internal readonly record struct AttributeArgumentType(EntityHandle Handle, PrimitiveTypeCode? Primitive, bool IsSystemType, string SerializedName = null);
