// Each test builds its own runtime, so test classes may run side by side. Tests that share the game's class-wide
// flags join the "Game state" collection (see GameTestHost) and run one after another beside the rest.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
