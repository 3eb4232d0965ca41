using Hollowtide.Engine.Core;

namespace Hollowtide.Game.Enemies;

/// <summary>
/// Shows one of a zone's three looks: the armed effect's while the zones wait for a tap, the zone's own
/// effect while it strikes. The others stay hidden.
/// </summary>
public sealed class AffectZoneLook : Behaviour
{
    public GameObject? lighting;

    public GameObject? frozen;

    public GameObject? poison;

    private AffectZone? _zone;

    protected override void Awake() => _zone = GetComponent<AffectZone>();

    protected override void OnEnable() => Show();

    protected override void LateUpdate() => Show();

    private void Show()
    {
        var manager = AffectZoneManager.Instance;
        var type = manager is { isChecking: true } ? manager.affectType : _zone?.zoneType ?? AffectZoneType.Lighting;
        Set(lighting, type == AffectZoneType.Lighting);
        Set(frozen, type == AffectZoneType.Frozen);
        Set(poison, type == AffectZoneType.Poison);
    }

    private static void Set(GameObject? look, bool shown)
    {
        if (look is not null && look.ActiveSelf != shown)
        {
            look.SetActive(shown);
        }
    }
}
