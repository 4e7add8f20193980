namespace Gorge.Game.UI;

/// <summary>Record of the loading panel template (the loading scene drives its own bar).</summary>
public sealed class LoadPanel : BasePanel
{
    public const string name = "LoadingPanel";

    public const string path = "Panel/LoadingPanel";

    private static readonly UIType uIType = new(path, name);

    public LoadPanel()
        : base(uIType)
    {
    }

    public override void OnStart() => base.OnStart();

    public override void OnDisable() => base.OnDisable();

    public override void OnEnable() => base.OnEnable();

    public override void OnDestory() => base.OnDestory();
}
