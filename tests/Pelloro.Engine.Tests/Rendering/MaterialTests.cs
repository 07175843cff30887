/*
 * Checks how materials keep named properties and how renderers share, copy and replace them. The
 * central rule is that reading SharedMaterial hands out the material in the slot, while reading
 * Material first gives the renderer its own instance and puts that in the slot. The tests change
 * one side after a copy and look at the other to tell a shared object from a separate one. The
 * last test covers which renderers are listed for drawing, a static list that depends on the host
 * from HostTest.
 */
using System.Numerics;

namespace Pelloro.Engine.Tests.Rendering;

public class MaterialTests : HostTest
{
    [Fact]
    public void NamedPropertiesKeepTheirValuesAndDefaults()
    {
        var texture = new Texture2D(4, 4, "bg");
        var material = new Material("Standard", "Background");
        Assert.True(material.Color == Color.White);
        Assert.True(material.GetColor(Material.EmissionColorProperty) == Color.Clear);
        Assert.Equal(Vector2.One, material.MainTextureScale);

        material.SetFloat(Material.GlossinessProperty, 0.85f);
        material.SetTexture(Material.EmissionMapProperty, texture);
        material.SetColor(Material.EmissionColorProperty, Color.Red);
        material.MainTextureOffset = new Vector2(0.25f, 0.5f);
        material.RenderQueue = 3001;
        material.EnableKeyword(Material.EmissionKeyword);

        var copy = new Material(material);
        // Changed after the copy was made, so the copy's 0.85 shows that it has its own values.
        // The texture, by contrast, stays the same object in both.
        material.SetFloat(Material.GlossinessProperty, 0);
        Assert.Equal(0.85f, copy.GetFloat(Material.GlossinessProperty));
        Assert.Same(texture, copy.GetTexture(Material.EmissionMapProperty));
        Assert.True(copy.GetColor(Material.EmissionColorProperty) == Color.Red);
        // MainTextureOffset and the offset stored under MainTextureProperty are the same value,
        // reached by two routes.
        Assert.Equal(new Vector2(0.25f, 0.5f), copy.GetTextureOffset(Material.MainTextureProperty));
        Assert.Equal(3001, copy.RenderQueue);
        Assert.True(copy.IsKeywordEnabled(Material.EmissionKeyword));
        Assert.True(copy.HasProperty(Material.EmissionMapProperty));
        Assert.False(copy.HasProperty("_RimColor"));
    }

    [Fact]
    public void ReadingTheMaterialGivesTheRendererItsOwnCopy()
    {
        var shared = new Material(name: "Ball");
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // The getter makes the instance before the colour is set, so red goes to the copy and the
        // shared material stays white.
        a.Material!.Color = Color.Red;
        Assert.True(shared.Color == Color.White);
        Assert.Same(shared, b.SharedMaterial);
        Assert.NotSame(shared, a.SharedMaterial);
        // The instance is made once and then kept in the slot, so later reads return the same
        // object.
        Assert.Same(a.Material, a.SharedMaterial);
        Assert.Equal("Ball (Instance)", a.Material.Name);

        // b has never read Material, so this changes the shared material itself, for every
        // renderer that still uses it.
        b.SharedMaterial!.Color = Color.Blue;
        Assert.True(shared.Color == Color.Blue);
    }

    [Fact]
    public void SlotsAreReplacedAsAListAndCopiesOfAnObjectMakeTheirOwnInstances()
    {
        var first = new Material(name: "first");
        var second = new Material(name: "second");
        var template = new SceneObject("template").AddComponent<MeshRenderer>();
        template.SharedMaterials = [first, second];
        // Only the first slot gets an instance here; the second still holds the shared material.
        template.Material!.Color = Color.Green;
        Material instance = template.Material;

        var copy = SceneObject.Instantiate(template.SceneObject).GetComponent<MeshRenderer>()!;
        // Instantiate copies the slot's reference, so both renderers hold the template's instance
        // until the copy reads Material and gets its own, with the green carried over.
        Assert.Same(instance, copy.SharedMaterial);
        Assert.NotSame(instance, copy.Material);
        Assert.True(copy.Material!.Color == Color.Green);

        // Reading the whole list makes instances for all slots, so slot 1 is no longer the shared
        // second material.
        Material?[] slots = copy.Materials;
        Assert.Equal(2, slots.Length);
        Assert.NotSame(second, slots[1]);

        // Assigning replaces the list, including its length, so the second slot goes away.
        copy.Materials = [first];
        Assert.Single(copy.SharedMaterials);
        // A material assigned through Materials counts as the renderer's own, so reading Material
        // returns it without another copy.
        Assert.Same(first, copy.Material);
    }

    [Fact]
    public void APropertyBlockIsCopiedIntoTheRenderer()
    {
        var renderer = new SceneObject("backdrop").AddComponent<MeshRenderer>();
        Assert.Null(renderer.PropertyBlock);
        var block = new MaterialPropertyBlock();
        block.SetColor("_TopColor", Color.Red);
        block.SetColor("_BottomColor", Color.Blue);
        renderer.SetPropertyBlock(block);
        // The renderer took the values when the block was set, so this later green must not reach
        // it. A changed block has to be set again.
        block.SetColor("_TopColor", Color.Green);

        Assert.True(renderer.PropertyBlock!.GetColor("_TopColor") == Color.Red);
        var read = new MaterialPropertyBlock();
        // Fills the caller's block instead of returning a new one.
        renderer.GetPropertyBlock(read);
        Assert.True(read.GetColor("_BottomColor") == Color.Blue);
    }

    [Fact]
    public void OnlyActiveEnabledRenderersAreListedForDrawing()
    {
        var a = new SceneObject("a").AddComponent<SpriteRenderer>();
        var b = new SceneObject("b").AddComponent<LineRenderer>();
        // The comparison includes order: renderers are listed in the order they were created here.
        Assert.Equal(new Renderer[] { a, b }, Renderer.ActiveRenderers);
        a.Enabled = false;
        // Two separate ways off the list: a disabled component and an inactive object. Enabling a
        // below therefore brings back only a.
        b.SceneObject.SetActive(false);
        Assert.Empty(Renderer.ActiveRenderers);
        a.Enabled = true;
        Assert.Equal(new Renderer[] { a }, Renderer.ActiveRenderers);
    }
}
