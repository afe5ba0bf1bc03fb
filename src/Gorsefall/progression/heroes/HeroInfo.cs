/*
 * Stores one hero's level and leftover experience, which HeroData reads and changes.
 */
namespace Savables;

public class HeroInfo
{
    public int Level;
    public double Xp;
}
