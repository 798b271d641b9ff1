namespace Terraceworks.Tests.Architecture;

/// <summary>One top-level type of an assembly using another of the same assembly; <see cref="Via"/> says where (the first place seen).</summary>
public sealed record TypeUse(string From, string FromNamespace, string To, string ToNamespace, string Via)
{
    public override string ToString() => $"{From} -> {To} (via {Via})";
}
