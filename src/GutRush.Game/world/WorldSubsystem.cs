// The world subsystem: usable objects, triggers, puzzles, rooms and movers, hazards.
namespace GutRush.Game.World;

internal static class WorldSubsystem { }
