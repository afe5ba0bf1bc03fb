/*
 * Draws a hero as a puppet on a child node and turns the hero's state changes into animations,
 * tweens and events. Build has to run first: until then animations are skipped and moves complete
 * at once, while the events are still raised. Movement shifts the child node locally, so the
 * view's own node keeps the hero's place on the field.
 */
using System.Numerics;
using Gameplay.Heroes;
using Gorsefall.Engine.Animation;
using Gorsefall.Engine.Graphics;
using Gorsefall.Engine.Scenes;
using Gorsefall.Engine.Tweening;
using ObserverSystem;

namespace Gameplay;

/// <summary>
/// The hero on the field, drawn: a puppet figure in the hero's colours that lunges at the enemy and back, swings,
/// flinches and falls. The health bar, defence label and floating texts belong to the battle screen, which
/// listens to the bar and text notifications.
/// </summary>
public sealed class HeroBodyView : Behaviour, IHeroView
{
    /// <summary>
    /// Build and GlyphsOf index this table directly, so a hero type without an entry throws. A null
    /// Offhand means the figure carries only its weapon glyph.
    /// </summary>
    private static readonly Dictionary<HeroType, (string Body, string Skin, string Weapon, string Glyph, string? Offhand)> Looks = new()
    {
        [HeroType.Warrior] = ("#8C2F39FF", "#F2C9A0FF", "#C9D1D9FF", "⚔", "◈"),
        [HeroType.Rogue] = ("#2F3E46FF", "#E8BE98FF", "#9AD1A5FF", "†", null),
        [HeroType.Wizard] = ("#3A2E7AFF", "#F1D3B3FF", "#A77BFFFF", "✦", null),
        [HeroType.Berserker] = ("#7A3B1EFF", "#E0A878FF", "#FF8A3DFF", "⚒", null),
        [HeroType.Necro] = ("#25302AFF", "#C8D8C0FF", "#8BE36AFF", "☠", null),
        [HeroType.Soldier] = ("#4A5A2AFF", "#EBC39EFF", "#E0C07AFF", "➹", "◈"),
    };

    /// <summary>The symbols a hero's figure is drawn with.</summary>
    internal static IEnumerable<string> GlyphsOf(HeroType hero)
    {
        var look = Looks[hero];
        yield return look.Glyph;
        if (look.Offhand != null) yield return look.Offhand;
    }

    private Node? _body;
    private Puppet? _puppet;

    public event Action<double, double, double>? HealthBarUpdated;
    public event Action<DamageInfo>? HitShown;
    public event Action<double>? HealShown;
    public event Action<double>? DefenseUpdated;
    public event Action<string>? SoundRequested;
    public event Action<double>? EnergyShown;
    public event Action<bool>? StealthShown;
    public event Action<double>? RageShown;
    public event Action<int>? StanceShown;

    public Puppet? Puppet => _puppet;

    public void Build(HeroType hero, bool mirrored)
    {
        // Node and puppet are created once and reused, so a second Build only restyles the
        // existing figure.
        _body ??= new Node("visual", Node);
        _puppet ??= _body.AddBehaviour<Puppet>();
        var look = Looks[hero];
        _puppet.BuildHumanoid(Color.FromHex(look.Body), Color.FromHex(look.Skin), Color.FromHex(look.Weapon), look.Glyph, look.Offhand);
        _puppet.FlipX = mirrored;
        // The figure's clips run a third faster than authored, as the battle's pace wants.
        _puppet.TimeScale = 1.34f;
        _puppet.SetAnimation(0, "idle", true);
    }

    public void UpdateHealthBar(double current, double max, double hurt) => HealthBarUpdated?.Invoke(current, max, hurt);

    public void PlayTakeDamageSequence(DamageInfo info, Action refreshDefence, Action refreshHealth)
    {
        // Raised before the dodge check so that listeners hear of dodged hits too.
        HitShown?.Invoke(info);
        if (info.Dodged) return;
        // Each display refreshes only if its part of the hit is positive: 3 absorbed and 5 damage
        // refresh both, while 8 absorbed and 0 damage refresh only the defence.
        if (info.Absorbed > 0) refreshDefence();
        if (info.Damage > 0) refreshHealth();
    }

    public void ShowHeal(double amount) => HealShown?.Invoke(amount);
    public void UpdateDefense(double armor) => DefenseUpdated?.Invoke(armor);
    public void PlaySound(string id)
    {
        SoundRequested?.Invoke(id);
        // The sound goes to the view's own listeners and also to the global observer, if one
        // exists.
        ObserverService.Instance?.Notify(ObserverEvent.Sound.OnPlaySound, id);
    }

    public void PlayAnimation(string name, bool loop)
    {
        if (_puppet == null) return;
        // A looping clip is queued behind the current one, while a one-shot replaces it at once.
        if (loop) _puppet.AddAnimation(0, name, true);
        else _puppet.SetAnimation(0, name, false);
    }

    /// <summary>
    /// The range is a target x relative to the view's node, not a step, so repeated calls do not
    /// add up. Its sign is used as given; mirroring the figure does not change it.
    /// </summary>
    public Task MoveToEnemy(float range) =>
        _body == null ? Task.CompletedTask : _body.LocalMoveXTo(range, 0.2f).SetLink(Node).AwaitCompletion();

    /// <summary>
    /// Zero is the child node's resting x, so this returns the hero home from any point of a lunge.
    /// </summary>
    public Task MoveBack() =>
        _body == null ? Task.CompletedTask : _body.LocalMoveXTo(0f, 0.2f).SetLink(Node).AwaitCompletion();

    public void PlayAttackAnimation(float timeScale)
    {
        if (_puppet == null) return;
        var entry = _puppet.SetAnimation(0, "attack", false);
        // Set on the attack's own entry, so the idle clip queued next keeps its normal speed.
        entry.TimeScale = timeScale;
        _puppet.AddAnimation(0, "idle", true);
        PlaySound("SwingSound");
    }

    public void PlayDeathAnimation()
    {
        PlaySound("Death");
        // No idle is queued afterwards, unlike after an attack, so the fall is not followed by a
        // return to standing.
        _puppet?.SetAnimation(0, "die", false);
    }

    public void ShowEnergy(double energy) => EnergyShown?.Invoke(energy);
    public void ShowStealth(bool stealthed)
    {
        // A stealthed hero fades to a shadow of itself.
        if (_puppet != null) _puppet.Alpha = stealthed ? 0.3f : 1f;
        StealthShown?.Invoke(stealthed);
    }

    public void ShowRage(double rage) => RageShown?.Invoke(rage);
    public void ShowStance(int stance) => StanceShown?.Invoke(stance);
}
