using Hoofhaven.Engine.Scene;

namespace Hoofhaven.Game;

/*
 * The ranch's layers. The numbers are what the physics filters, camera masks and the authored
 * prefabs use, so they never move; Register gives them their names at start (the composition root
 * calls it before any scene is built).
 */
public static class GameLayers
{
    public const int Environment = 8;
    public const int Horse = 9;
    public const int HorseMesh = 10;
    public const int FoalArea = 11;
    public const int RVSpawnZone = 12;
    public const int Character = 13;
    public const int Ground = 14;

    /// <summary>What a walking character stands on and slides along.</summary>
    public const int MoverSolids = (1 << Layers.Default) | (1 << Environment) | (1 << Ground);

    /// <summary>What the cutscene camera draws: the scenery (its ground and paths too) and the horses; the people stay out of the shot.</summary>
    public const int CutsceneCulling = (1 << Layers.Default) | (1 << Environment) | (1 << Ground) | (1 << Horse) | (1 << HorseMesh);

    public static void Register()
    {
        Layers.Register(Environment, "Environment");
        Layers.Register(Horse, "Horse");
        Layers.Register(HorseMesh, "HorseMesh");
        Layers.Register(FoalArea, "FoalArea");
        Layers.Register(RVSpawnZone, "RVSpawnZone");
        Layers.Register(Character, "Character");
        Layers.Register(Ground, "Ground");
    }
}
