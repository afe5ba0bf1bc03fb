namespace Gameplay;

/// <summary>
/// An enemy's body, drawn as a puppet from coloured parts. The puppet's attack clip raises the "Attack" event at a
/// fixed point, which is when the enemy's hit lands.
/// </summary>
public sealed class EnemyBodySetting
{
    public string name = "";
    /// <summary>The puppet recipe: "slime", "bat", "skeleton", "golem", "wraith", "beast", "knight", "dragon".</summary>
    public string shape = "";
    public string bodyColor = "#808080FF";
    public string accentColor = "#FFFFFFFF";
    public float scale = 1f;
}
