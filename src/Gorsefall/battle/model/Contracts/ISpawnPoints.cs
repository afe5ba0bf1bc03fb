using System.Numerics;

namespace Gameplay;

/// <summary>Where dealt cards fly from: the deck icon for the main player, the opponent's spawn point otherwise.</summary>
public interface ISpawnPoints
{
    Vector2 GetSpawnPos(bool mainPlayer);
}
