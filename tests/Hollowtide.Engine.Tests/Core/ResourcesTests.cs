using Hollowtide.Engine.Core;

namespace Hollowtide.Engine.Tests.Core;

public sealed class ResourcesTests
{
    [Fact]
    public void An_asset_on_demand_is_made_once_when_its_kind_is_first_asked_for()
    {
        var resources = new Resources();
        var made = 0;
        resources.AddOnDemand("Crate", typeof(GameObject), () =>
        {
            made++;
            return new GameObject("Crate");
        });
        resources.AddOnDemand("Broken", typeof(GameObject), () => null);

        // Asking for another kind, or for nothing of its kind, makes nothing.
        Assert.Null(resources.Load<string>("Crate"));
        Assert.Equal(0, made);

        var crate = resources.Load<GameObject>("Crate");
        Assert.Equal("Crate", crate?.Name);
        Assert.Same(crate, resources.Load<object>("Crate"));
        Assert.Equal(1, made);

        // Nothing made stays unknown, and listing a kind makes whatever of it is left.
        Assert.Null(resources.Load<GameObject>("Broken"));
        resources.AddOnDemand("Barrel", typeof(GameObject), () => new GameObject("Barrel"));
        Assert.Equal(["Barrel", "Crate"], resources.NamesOf<GameObject>().Order(StringComparer.Ordinal));
        Assert.Equal(1, made);
    }
}
