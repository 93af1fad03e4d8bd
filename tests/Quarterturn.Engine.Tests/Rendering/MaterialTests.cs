/*
 * Checks that a material keeps one main colour behind both its color property and the name _Color,
 * and that a number property can be told apart from one not yet set. Each test builds its own
 * materials and needs no engine reset.
 */
using Quarterturn.Engine.Rendering;

namespace Quarterturn.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void The_main_colour_is_one_value_whichever_way_it_is_set_and_a_copy_takes_it()
    {
        var red = new Color(1f, 0f, 0f, 1f);
        var blue = new Color(0f, 0f, 1f, 0.5f);
        var material = new Material("paint");
        Assert.Equal(Color.white, material.color);
        Assert.Equal(Color.white, material.GetColor("_Color"));

        material.SetColor("_Color", red);
        Assert.Equal(red, material.color);
        material.color = blue;
        Assert.Equal(blue, material.GetColor("_Color"));
        Assert.True(material.IsTransparent);
        // Another colour leaves the main one alone.
        material.SetColor("_ColorBottom", red);
        Assert.Equal(blue, material.color);

        var copy = new Material(material);
        Assert.Equal(blue, copy.color);
        // Written on the copy and read on the source, to show that the two hold separate values
        // after copying.
        copy.color = red;
        Assert.Equal(blue, material.color);
    }

    [Fact]
    public void A_number_property_is_found_only_once_set()
    {
        var material = new Material("fog");
        Assert.False(material.TryGetFloat("_HeightFogStart", out var missing));
        // A failed lookup hands out 0, so only the returned bool tells an unset property from one
        // set to 0.
        Assert.Equal(0f, missing);
        material.SetFloat("_HeightFogStart", -3.5f);
        Assert.True(material.TryGetFloat("_HeightFogStart", out var start));
        Assert.Equal(-3.5f, start);
    }
}
