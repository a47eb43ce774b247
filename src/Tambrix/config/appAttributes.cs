namespace Tambrix.Config;

/// <summary>What the game tells the remote configuration about itself with each fetch: nothing, so far.</summary>
public readonly record struct appAttributes;
