using System.Numerics;
using Gorge.Game.Content;
using Gorge.Game.Frame;
using Gorge.Game.Enemies;
using Gorge.Game.Player;
using Gorge.Game.Skills;
using Gorge.Game.UI;
using Gorge.Platform.Hosting;
using Gorge.Platform.Mathematics;
using Gorge.Platform.Rendering;
using Gorge.Platform.Timing;
using Gorge.Platform.UI;

namespace Gorge.Game.DevTools;

// The bot draws its choices from a seeded stream of its own: drawing from GameRandom would shift the game's own
// sequence, which a person's play does not.
#pragma warning disable RS0030

/// <summary>
/// Plays the game through the pointer only, as a person would: holds a finger down and drags the floating
/// joystick toward enemies it can swallow and away from those it cannot, taps one of the offered upgrades when
/// the level-up panel is up, taps "Again" after a death, "Resume" when the game was paused, and taps its way
/// through the first-run guide. Call <see cref="BeforeFrame"/> before every frame.
/// </summary>
public sealed class AutoplayBot
{
    // Drag length in canvas units: inside the joystick ring (98), so the base never drifts.
    private const float DragLength = 90f;

    // A person takes a moment to read a panel before tapping.
    private const float PanelReadSeconds = 0.8f;

    private const float DangerRadius = 7f;
    private const float MarkerRadius = 4f;
    private const float CityHalfSize = 40f;

    private readonly ScriptedInput input;
    private readonly Random random;
    private readonly List<Button> buttons = new(8);
    private string? panelSeen;
    private float panelSeenAt;
    private Vector2 tapAt;
    private bool tapping;
    private bool steering;
    private Vector2 anchor;
    private HoleMaskBehaviourScript? guide;
    private int guideStepSeen = -1;
    private float guideStepSeenAt;

    public AutoplayBot(ScriptedInput input, int seed)
    {
        this.input = input;
        random = new Random(seed);
    }

    /// <summary>Chooses which offered upgrade to tap; by default a seeded pick among the buttons offered.</summary>
    public Func<IReadOnlyList<Button>, Random, int>? ChooseUpgrade { get; set; }

    /// <summary>Taps made on panels so far (upgrades and "Again").</summary>
    public int Taps { get; private set; }

    /// <summary>Taps made on the guide's highlighted elements so far.</summary>
    public int GuideTaps { get; private set; }

    /// <summary>Decides the pointer for the coming frame.</summary>
    public void BeforeFrame()
    {
        if (tapping)
        {
            // Second half of a tap: lift the finger where it went down.
            input.SetPointer(tapAt, false);
            tapping = false;
            return;
        }

        string? top = GameSession.TopPanelName;
        if (top is LevelUpPanel.name or EndPanel.name or PausePanel.name or SettingsPanel.name)
        {
            HandlePanel(top);
            return;
        }

        panelSeen = null;
        if (FindGuide() is { IsWaitingForTap: true } shown)
        {
            HandleGuide(shown);
            return;
        }

        guideStepSeen = -1;
        Steer();
    }

    // The guide lives on the HUD of each city; look for it again only now and then once it is gone.
    private HoleMaskBehaviourScript? FindGuide()
    {
        if (guide is not null && guide.IsAlive)
        {
            return guide;
        }

        guide = Time.frameCount % 30 == 0 ? GameSession.Guide : null;
        return guide;
    }

    private void HandleGuide(HoleMaskBehaviourScript shown)
    {
        if (LiftSteeringFinger())
        {
            return;
        }

        // Read the line beside the opening first, as a person would.
        if (guideStepSeen != shown.index)
        {
            guideStepSeen = shown.index;
            guideStepSeenAt = Time.unscaledTime;
            return;
        }

        if (Time.unscaledTime - guideStepSeenAt < PanelReadSeconds || shown.rectSelf == null)
        {
            return;
        }

        Press(shown.rectSelf);
        GuideTaps++;
        guideStepSeen = -1;
    }

    private void HandlePanel(string panel)
    {
        // Lift the finger before reaching for a button.
        if (LiftSteeringFinger())
        {
            return;
        }

        if (panelSeen != panel)
        {
            panelSeen = panel;
            panelSeenAt = Time.unscaledTime;
            return;
        }

        if (Time.unscaledTime - panelSeenAt < PanelReadSeconds)
        {
            return;
        }

        var panels = GameSession.Panels;
        if (panels is null)
        {
            return;
        }

        panels.GetTopButtons(buttons);
        for (int i = buttons.Count - 1; i >= 0; i--)
        {
            var b = buttons[i];
            bool wanted = b.interactable && b.isActiveAndEnabled && panel switch
            {
                EndPanel.name => b.name == EndPanelLayout.AgainButton,

                // A pause (the window lost focus) is left the way a player comes back: resume, never quit.
                PausePanel.name => b.name == PausePanelLayout.ResumeButton,
                SettingsPanel.name => b.name == SettingsPanelLayout.BackButton,
                _ => true,
            };
            if (!wanted)
            {
                buttons.RemoveAt(i);
            }
        }

        if (buttons.Count == 0)
        {
            return;
        }

        int pick = panel != LevelUpPanel.name ? random.Next(buttons.Count)
            : ChooseUpgrade is not null ? Math.Clamp(ChooseUpgrade(buttons, random), 0, buttons.Count - 1)
            : PreferNewSkill(buttons, random);
        Press(buttons[pick].rectTransform);
        Taps++;

        // Wait again before the next tap on whatever comes next.
        panelSeen = null;
    }

    /// <summary>
    /// A seeded pick that prefers an offered skill not owned yet, then one below its cap, so long runs come to use
    /// every skill.
    /// </summary>
    public static int PreferNewSkill(IReadOnlyList<Button> offered, Random random)
    {
        var skills = SkillManager.IsInitialized ? SkillManager.Instance : null;
        if (skills == null)
        {
            return random.Next(offered.Count);
        }

        int best = int.MaxValue;
        int ties = 0;
        int pick = 0;
        for (int i = 0; i < offered.Count; i++)
        {
            var (level, cap) = LevelOf(skills, offered[i].name);
            // A person who keeps getting shot takes the shield first.
            int rank = level == 0 ? (offered[i].name == LevelPanelLayout.ShieldButton ? -1 : 0) : level <= cap ? 1 : 2;
            if (rank < best)
            {
                best = rank;
                ties = 0;
            }

            if (rank == best && random.Next(++ties) == 0)
            {
                // Reservoir pick: each button of the best rank is equally likely.
                pick = i;
            }
        }

        return pick;
    }

    // The level of the skill behind an upgrade button, and the highest level at which a pick is still accepted.
    private static (int Level, int Cap) LevelOf(SkillManager skills, string button) => button switch
    {
        LevelPanelLayout.MissileButton => (skills.levelMissile, skills.maxLevelNumber),
        LevelPanelLayout.BulletButton => (skills.levelHoleBullet, skills.maxLevelNumber),
        LevelPanelLayout.HoleButton => (skills.levelHole, skills.maxLevelNumber),
        LevelPanelLayout.MeteroriteButton => (skills.levelMeteorite, skills.maxLevelNumber),
        LevelPanelLayout.ShieldButton => (skills.levelShield, skills.maxLevelNumber),
        LevelPanelLayout.BiggerButton => (skills.levelBigger, 2 * skills.maxLevelNumber),
        _ => (1, int.MaxValue),
    };

    /// <summary>Lifts the steering finger if it is down; true when it was (that frame does nothing else).</summary>
    private bool LiftSteeringFinger()
    {
        if (!steering)
        {
            return false;
        }

        input.SetPointer(input.PointerPosition, false);
        steering = false;
        return true;
    }

    /// <summary>Puts the finger down on the centre of <paramref name="target"/>; it comes up the next frame.</summary>
    private void Press(RectTransform target)
    {
        tapAt = CentreOnScreen(target);
        input.SetPointer(tapAt, true);
        tapping = true;
    }

    private void Steer()
    {
        var player = GameSession.Player;
        if (player == null || !GameSession.InCity)
        {
            LiftSteeringFinger();
            return;
        }

        if (!steering)
        {
            // Put the finger down in the lower middle of the screen, clear of the HUD.
            anchor = new Vector2(Screen.width * 0.5f, Screen.height * 0.3f);
            input.SetPointer(anchor, true);
            steering = true;
            return;
        }

        var direction = ChooseDirection(player);
        var camera = Camera.main;
        float yaw = camera != null ? camera.transform.localEulerAngles.Y : 0f;

        // The joystick turns a drag by the camera's yaw; undo that to find the drag for a world direction.
        var local = Rotation.Euler(0f, -yaw, 0f).Rotate(new Vector3(direction.X, 0f, direction.Y));
        var canvasSize = ToolsContainer.CanvasSize;
        float pixelsPerUnit = canvasSize.X > 0f ? Screen.width / canvasSize.X : 0.5f;
        var drag = new Vector2(local.X, local.Z) * (DragLength * pixelsPerUnit);
        input.SetPointer(anchor + drag, true);
    }

    /// <summary>A unit direction on the ground (x, z): toward the nearest swallowable enemy, away from danger, back from the edge.</summary>
    private static Vector2 ChooseDirection(PlayerBehavior player)
    {
        var p = player.transform.position;
        var here = new Vector2(p.X, p.Z);
        var toward = Vector2.Zero;
        var away = Vector2.Zero;
        float bestDistance = float.MaxValue;

        var enemies = GameSession.Enemies;
        if (enemies is not null)
        {
            var list = enemies.enemyList;
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (t == null || !t.gameObject.activeInHierarchy || !t.TryGetComponent(out EnemyBehavior enemy) || enemy.eaten)
                {
                    continue;
                }

                var e = t.position;
                var offset = new Vector2(e.X, e.Z) - here;
                float distance = offset.Length();
                if ((int)enemy.slefTytpe <= player.level)
                {
                    if (distance < bestDistance)
                    {
                        bestDistance = distance;
                        toward = offset;
                    }
                }
                else if (distance < DangerRadius && distance > 1e-3f)
                {
                    away -= offset / (distance * distance);
                }
            }
        }

        // A raised strike marker shows where a vehicle's missile will land: a person steps off it.
        var marker = GameManager.IsInitialized ? GameManager.Instance!.pointOfMissile : null;
        if (marker != null && marker.gameObject.activeInHierarchy && marker.localScale.X > 0.2f)
        {
            var m = marker.position;
            var fromMarker = here - new Vector2(m.X, m.Z);
            float distance = fromMarker.Length();
            if (distance < MarkerRadius)
            {
                away += (distance > 1e-3f ? fromMarker / distance : Vector2.UnitX) * (2f * (MarkerRadius - distance) / MarkerRadius);
            }
        }

        var direction = toward.Normalized() + (away * 6f);
        if (MathF.Abs(here.X) > CityHalfSize || MathF.Abs(here.Y) > CityHalfSize)
        {
            direction += -here.Normalized() * 2f;
        }

        if (direction.LengthSquared() < 1e-6f)
        {
            // Nothing around: wander in a slow circle around the centre.
            direction = new Vector2(-here.Y, here.X).Normalized() - (here * 0.02f);
        }

        return direction.Normalized();
    }

    private static Vector2 CentreOnScreen(RectTransform rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        return (corners[0] + corners[1] + corners[2] + corners[3]) * 0.25f;
    }
}
