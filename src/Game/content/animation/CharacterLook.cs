/*
 * Holds the colours and hair style that tell one character from another, with one fixed outfit for
 * the hero and a seeded generator for passers-by. CharacterTextures paints the colours into small
 * body and head atlases, so a look has to be complete before its textures are made. Random draws
 * from the palettes in a fixed order, which makes a seed and kind repeat the same look.
 */
using Skyline.Platform;

namespace Skyline.Game.Content;

public enum CharacterKind { Hero, Man, Woman }

public enum HairStyle { Short, Long, Bald, Cap }

/// The colours of one character's outfit, skin and hair: they become its body and head textures.
public sealed class CharacterLook
{
    /// <summary>
    /// The defaults make a plainly dressed figure: sleeves match the torso, forearms and gloves
    /// match the skin, shins match the trousers. Random leaves belt, eyes and mask at these values.
    /// </summary>
    public Color skin = Color.Hex("#C99273");
    public Color torso = Color.Hex("#3F6EA8");
    public Color sleeves = Color.Hex("#3F6EA8");
    public Color forearms = Color.Hex("#C99273");
    public Color gloves = Color.Hex("#C99273");
    public Color belt = Color.Hex("#3A2E26");
    public Color trousers = Color.Hex("#2E3440");
    public Color shins = Color.Hex("#2E3440");
    public Color shoes = Color.Hex("#1E1B1A");
    public Color hair = Color.Hex("#2B1E16");
    public Color eyes = Color.Hex("#2A2A33");
    public Color lips = Color.Hex("#9C5B52");
    /// <summary>
    /// CharacterTextures.Head treats alpha above 0 as masked and then paints skin, hair and lips in
    /// this colour, leaving only the eyes distinct.
    /// </summary>
    public Color mask = Color.Clear;
    public HairStyle hairStyle = HairStyle.Short;

    /// The hero's suit: slate with amber panels and a full face mask with pale lenses.
    public static CharacterLook Hero() => new()
    {
        torso = Color.Hex("#4D6A85"), sleeves = Color.Hex("#4D6A85"), forearms = Color.Hex("#E0962F"),
        gloves = Color.Hex("#26323F"), belt = Color.Hex("#E0962F"), trousers = Color.Hex("#4D6A85"),
        shins = Color.Hex("#E0962F"), shoes = Color.Hex("#26323F"), mask = Color.Hex("#4D6A85"),
        eyes = Color.Hex("#E8F4FF"), hairStyle = HairStyle.Bald,
    };

    private static readonly string[] Skins = ["#F1C7A5", "#D9A27E", "#B97A56", "#8D5A3B", "#5E3B28"];
    private static readonly string[] Shirts = ["#C8553D", "#3F6EA8", "#E8E3D9", "#5B8C5A", "#F2B134", "#7A4E8C", "#2B2D42", "#D97C9C", "#4F9DA6"];
    private static readonly string[] Trousers = ["#2E3440", "#3B4F6B", "#6B5B45", "#1F1F24", "#7D7465", "#41506B"];
    private static readonly string[] Hair = ["#2B1E16", "#4A3020", "#7A5230", "#C9A063", "#1A1A1A", "#8E8E8E"];
    private static readonly string[] Shoes = ["#1E1B1A", "#5A3B28", "#E9E6E0", "#2F3A4F"];

    /// A varied passer-by from a seed: skin, clothes and hair drawn from plausible palettes.
    public static CharacterLook Random(int seed, CharacterKind kind)
    {
        // Each pick takes the next number from this generator, so adding, removing or reordering
        // draws changes what existing seeds produce.
        var r = new System.Random(seed);
        string Pick(string[] a) => a[r.Next(a.Length)];
        var look = new CharacterLook
        {
            skin = Color.Hex(Pick(Skins)),
            torso = Color.Hex(Pick(Shirts)),
            trousers = Color.Hex(Pick(Trousers)),
            shoes = Color.Hex(Pick(Shoes)),
            hair = Color.Hex(Pick(Hair)),
        };
        look.shins = look.trousers;
        bool longSleeves = r.Next(3) == 0;
        look.sleeves = look.torso;
        look.forearms = longSleeves ? look.torso : look.skin;
        look.gloves = look.skin;
        look.lips = Color.Lerp(look.skin, Color.Hex("#8C3B3B"), 0.4f);
        // Of the five equally likely draws, 0 gives bald, 1 a cap and 2 to 4 short hair. A woman
        // skips this draw.
        look.hairStyle = kind == CharacterKind.Woman ? HairStyle.Long : r.Next(5) switch { 0 => HairStyle.Bald, 1 => HairStyle.Cap, _ => HairStyle.Short };
        if (kind == CharacterKind.Woman && r.Next(2) == 0) look.shins = look.skin;
        return look;
    }
}
