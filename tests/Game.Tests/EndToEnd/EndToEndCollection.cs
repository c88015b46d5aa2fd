namespace Game.Tests.EndToEnd;

/// <summary>Whole-game runs are heavy: they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EndToEndCollection
{
    public const string Name = "End to end";
}
