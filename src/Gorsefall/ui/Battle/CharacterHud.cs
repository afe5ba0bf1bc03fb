/*
 * Subscribes to a hero's or an enemy's body view and turns its events into bar updates, badge
 * changes, sounds and floating numbers. One of the two Bind overloads connects the plate, and the
 * handlers then run only when the view raises an event. All numbers pass through Float, which
 * places them at the current Anchor, so Anchor should be set before the first hit.
 */
using System.Numerics;
using CustomUtility;
using Gameplay;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using Gorsefall.Engine.UI;
using ObserverSystem;

namespace UI;

/// <summary>
/// A combatant's plate over the battle line: health bar, defence badge (hero) or attack label (enemy), and the
/// floating numbers of its hits and heals. It listens to the body view's notices.
/// </summary>
public sealed class CharacterHud : Behaviour
{
    public static readonly Color DamageColor = Color.FromHex("#FF5A5A");
    public static readonly Color CritColor = Color.FromHex("#FFB020");
    public static readonly Color HealColor = Color.FromHex("#7CFF7A");
    public static readonly Color BlockColor = Color.FromHex("#8FD3FF");

    public AnimatedBar? bar;
    public Label? defenseTmp;
    public Node? defenseGo;
    public Label? nameTmp;

    /// <summary>World point the numbers rise from (above the head).</summary>
    public Func<Vector2> Anchor { get; set; } = () => Vector2.Zero;

    private HeroBodyView? _hero;
    private EnemyBodyView? _enemy;

    /// <summary>
    /// Bind once per view: a second call would subscribe again and show each number twice.
    /// </summary>
    public void Bind(HeroBodyView hero)
    {
        _hero = hero;
        hero.HealthBarUpdated += OnHealth;
        hero.HitShown += OnHeroHit;
        hero.HealShown += OnHeal;
        hero.DefenseUpdated += OnDefense;
        hero.SoundRequested += Play;
        defenseGo?.SetActive(false);
    }

    public void Bind(EnemyBodyView enemy)
    {
        _enemy = enemy;
        // Enemy bars get no hurt amount, so 0 is passed in its place.
        enemy.BarUpdated += (c, m) => OnHealth(c, m, 0);
        enemy.BarToggled += on => Node.SetActive(on);
        // Has an effect only when the bar is an EnemyBar; any other bar ignores the attack text.
        enemy.AttackUpdated += (damage, count) => (bar as EnemyBar)?.UpdateAttackText(damage, count);
        enemy.DamageShown += OnEnemyDamage;
        enemy.ExecutedShown += () => Float("EXECUTE", CritColor, 1.2f, true);
        enemy.SoundRequested += Play;
    }

    private static void Play(string id) => ObserverService.Instance?.Notify(ObserverEvent.Sound.OnPlaySound, id);

    private void OnHealth(double current, double max, double hurt) => bar?.UpdateBar(current, max, null, false, hurt);

    private void OnDefense(double armor)
    {
        defenseGo?.SetActive(armor > 0);
        if (defenseTmp != null) defenseTmp.Text = Language.FormatNumber(armor, 2, true);
        if (armor > 0 && defenseGo != null)
        {
            // Ends a punch still running on the badge, so that quick armour changes don't stack
            // their scaling.
            Tweens.Kill(defenseGo, true);
            defenseGo.PunchScale(0.25f, 0.25f).SetTarget(defenseGo).SetLink(defenseGo);
        }
    }

    /// <summary>
    /// A dodge shows only its word. Otherwise the blocked and the taken part appear separately: 5
    /// absorbed and 3 damage give "-5" in blue and "-3" in red, and a fully blocked hit shows no
    /// red number.
    /// </summary>
    private void OnHeroHit(DamageInfo info)
    {
        if (info.Dodged)
        {
            Float("DODGE", BlockColor, 1f, false);
            return;
        }
        if (info.Absorbed > 0) Float("-" + CombatNumber.Format(info.Absorbed), BlockColor, 0.8f, false);
        if (info.Damage > 0) Float("-" + CombatNumber.Format(info.Damage), DamageColor, 1f, true);
    }

    private void OnHeal(double amount)
    {
        if (amount > 0) Float("+" + CombatNumber.Format(amount), HealColor, 1f, false);
    }

    /// <summary>
    /// A crit grows by 1.3 on top of the given scale, so 1 becomes 1.3.
    /// </summary>
    private void OnEnemyDamage(double amount, bool crit, float scale) =>
        Float(CombatNumber.Format(amount), crit ? CritColor : Color.White, crit ? scale * 1.3f : scale, crit);

    private void Float(string text, Color color, float scale, bool rotate)
    {
        // Without a battle HUD the number is dropped.
        if (GameUIManager.Instance is not { } hud) return;
        // Anchor is read for each number, so it starts where the body stands now.
        var canvas = Camera.Main.WorldToCanvas(Anchor());
        hud.CreateFloatingCombatText(text, new Vector3(canvas, 0), color, hud.fctParent, true, scale, rotate);
    }
}
