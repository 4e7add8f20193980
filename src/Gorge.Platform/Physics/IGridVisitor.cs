namespace Gorge.Platform.Physics;

/// <summary>Receives the entries a <see cref="QueryGrid"/> query finds (a struct, so the calls inline).</summary>
internal interface IGridVisitor
{
    void Visit(in GridEntry entry);
}
