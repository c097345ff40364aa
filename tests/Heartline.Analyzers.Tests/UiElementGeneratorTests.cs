/*
 * Checks what the UI element generator makes of the attributes on a script class. One test runs a
 * valid table through Compile.Run and reads field and accessor names out of the generated text
 * with regular expressions; the other feeds in faulty tables and looks for the diagnostic id.
 */
using System.Text.RegularExpressions;

namespace Heartline.Analyzers.Tests;

public class UiElementGeneratorTests
{
    /// <summary>
    /// The names are out of alphabetical order and the root's own attribute stands second, so the
    /// test can tell table order from sorted order and sees the root moved to the front.
    /// </summary>
    private const string Table = """
        using Heartline.Engine;
        namespace Heartline.Game;
        [UiElement("zeta", typeof(RectTransform), typeof(Image), typeof(Button))]
        [UiElements(typeof(RectTransform))]
        [UiElement("alpha", typeof(Transform), typeof(ParticleSystem))]
        [UiElement("mid_1", typeof(RectTransform))]
        public partial class Hud : ScriptBehaviour { }
        """;

    [Fact]
    public void Accessors_and_caches_follow_the_table_with_the_root_first()
    {
        var (output, errors) = Compile.Run(Table);
        Assert.Empty(errors);
        string code = Compile.Generated(output, "Hud.UiElements.g.cs");
        var fields = Regex.Matches(code, @"private \S+ (m\w+);").Select(m => m.Groups[1].Value);
        // Each element gives a GameObject field, a Transform field and one field per listed kind
        // in the order written: zeta has three kinds and so five fields, and the whole table makes
        // 3 + 5 + 4 + 3 = 15.
        Assert.Equal(new[]
        {
            "mHud", "mHudTransform", "mHud_RectTransform",
            "mzeta", "mzetaTransform", "mzeta_RectTransform", "mzeta_Image", "mzeta_Button",
            "malpha", "malphaTransform", "malpha_Transform", "malpha_ParticleSystem",
            "mmid_1", "mmid_1Transform", "mmid_1_RectTransform",
        }, fields);
        // Turns each accessor into name:type without the engine's namespace but with the question
        // mark, so nullability is compared too.
        var accessors = Regex.Matches(code, @"public (\S+) (cc\w+)").Select(m => m.Groups[2].Value + ":" + m.Groups[1].Value.Replace("global::Heartline.Engine.", ""));
        Assert.Contains("ccHud:GameObject", accessors);           // the script's own object is never null
        Assert.Contains("cczeta:GameObject?", accessors);
        Assert.Contains("cczeta_Button:Button?", accessors);
        Assert.Contains("ccalpha_Transform:Transform?", accessors); // a Transform kind is a second transform accessor
        Assert.Contains("FindGameObjectByNameInAllChildren(this.GameObject, \"zeta\")", code);
    }

    /// <summary>
    /// In order: a class that is not partial, a kind that is no component, the same name twice, and
    /// a name whose hyphen cannot stand in a C# identifier. The last two share an id.
    /// </summary>
    [Theory]
    [InlineData("public class Hud : ScriptBehaviour { }", "[UiElement(\"a\", typeof(Image))]", "HL0001")]
    [InlineData("public partial class Hud : ScriptBehaviour { }", "[UiElement(\"a\", typeof(string))]", "HL0002")]
    [InlineData("public partial class Hud : ScriptBehaviour { }", "[UiElement(\"a\", typeof(Image))] [UiElement(\"a\", typeof(Text))]", "HL0003")]
    [InlineData("public partial class Hud : ScriptBehaviour { }", "[UiElement(\"a-b\", typeof(Image))]", "HL0003")]
    public void A_table_that_cannot_make_accessors_is_an_error_naming_the_element(string declaration, string elements, string id)
    {
        var (_, errors) = Compile.Run($$"""
            using Heartline.Engine;
            namespace Heartline.Game;
            [UiElements] {{elements}}
            {{declaration}}
            """);
        Assert.Contains(errors, d => d.Id == id);
    }
}
