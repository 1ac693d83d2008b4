namespace Quarry.Game;

/// <summary>Names the game's assembly for the host, which looks in it for the component types content may use.</summary>
public static class GameAssembly;
