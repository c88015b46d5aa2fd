namespace Game.Tests.EndToEnd;

/// <summary>Whole-game runs share the node-id registry of the bot recorder: they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EndToEndCollection
{
    public const string Name = "End to end";
}
