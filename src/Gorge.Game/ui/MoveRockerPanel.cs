/*
 * Hands BasePanel the joystick panel's name and template path; the lifecycle overrides only
 * forward to the base.
 */
namespace Gorge.Game.UI;

/// <summary>The joystick panel: only carries the floating joystick.</summary>
public sealed class MoveRockerPanel : BasePanel
{
    public const string name = "PlayerMoveRockerPanel";

    public const string path = "Panel/PlayerMoveRockerPanel";

    /// <summary>
    /// Static, so it already exists when the constructor passes it to the base; all instances share
    /// it.
    /// </summary>
    private static readonly UIType uIType = new(path, name);

    public MoveRockerPanel()
        : base(uIType)
    {
    }

    public override void OnStart() => base.OnStart();

    public override void OnDisable() => base.OnDisable();

    public override void OnEnable() => base.OnEnable();

    public override void OnDestory() => base.OnDestory();
}
