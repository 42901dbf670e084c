/*
 * Changes what the shirt images in kits show, by way of two separate properties. A design method
 * passes its number to Tint, which writes the matching row of Designs into each image's Tint; a
 * team method passes its number to PutOn, which gets the sprite from TeamKit and writes it into
 * each image's Sprite. Neither path touches the other's property, so the two can be called in any
 * order. OnStart works on the numbers instead, through the scene's color_N. The order of Designs
 * matters beyond this class: GK picks its colours from it by position and color_N takes its own
 * from GK, so moving a row recolours goalkeepers and numbers too.
 */
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Appearance;

/// <summary>
/// Recolours the shirts in one of 30 kit designs (a tint over whatever kit they show) and
/// re-dresses them in one of 48 team kits (a sprite under whatever tint they have). When it
/// starts it gives the shirt numbers their first colour, navy, through the number colours.
/// </summary>
public sealed class color_ : Component
{
    /// <summary>The design colours, design 1 first.</summary>
    public static readonly IReadOnlyList<Rgba8> Designs =
    [
        new(255, 255, 255, 255), //  1 white
        new(230, 230, 230, 255), //  2 light grey
        new(179, 179, 179, 255), //  3 grey
        new(77, 77, 77, 255),    //  4 dark grey
        new(26, 26, 26, 255),    //  5 near black
        new(252, 238, 33, 255),  //  6 yellow
        new(247, 147, 30, 255),  //  7 orange
        new(241, 90, 36, 255),   //  8 red orange
        new(237, 28, 36, 255),   //  9 red
        new(255, 0, 0, 255),     // 10 pure red
        new(217, 224, 33, 255),  // 11 lime yellow
        new(140, 198, 63, 255),  // 12 light green
        new(57, 181, 74, 255),   // 13 green
        new(0, 146, 69, 255),    // 14 dark green
        new(197, 240, 255, 255), // 15 pale blue
        new(41, 171, 226, 255),  // 16 sky blue
        new(29, 97, 158, 255),   // 17 mid blue
        new(46, 49, 146, 255),   // 18 indigo
        new(27, 20, 100, 255),   // 19 navy
        new(102, 45, 145, 255),  // 20 purple
        new(1, 47, 127, 255),    // 21 dark blue
        new(131, 73, 214, 255),  // 22 violet
        new(166, 124, 82, 255),  // 23 light brown
        new(140, 98, 57, 255),   // 24 brown
        new(117, 76, 36, 255),   // 25 dark brown
        new(96, 56, 19, 255),    // 26 deep brown
        new(0, 221, 244, 255),   // 27 cyan
        new(116, 147, 63, 255),  // 28 olive green
        new(27, 91, 193, 255),   // 29 royal blue
        new(75, 163, 98, 255),   // 30 sea green
    ];

    /// <summary>The shirt images that designs and team kits act on.</summary>
    public List<Image?> kits = new();

    /// <summary>The scene's number colours, found when this starts.</summary>
    public color_N? N_color;

    // The team-kit artwork: team kit K wears team_K.
    public Sprite? team_1;
    /// <summary>
    /// The fields are tied to their numbers only by the cases of TeamKit, so renaming or reordering
    /// them here is harmless as long as case K still returns team_K.
    /// </summary>
    public Sprite? team_2;
    public Sprite? team_3;
    public Sprite? team_4;
    public Sprite? team_5;
    public Sprite? team_6;
    public Sprite? team_7;
    public Sprite? team_8;
    public Sprite? team_9;
    public Sprite? team_10;
    public Sprite? team_11;
    public Sprite? team_12;
    public Sprite? team_13;
    public Sprite? team_14;
    public Sprite? team_15;
    public Sprite? team_16;
    public Sprite? team_17;
    public Sprite? team_18;
    public Sprite? team_19;
    public Sprite? team_20;
    public Sprite? team_21;
    public Sprite? team_22;
    public Sprite? team_23;
    public Sprite? team_24;
    public Sprite? team_25;
    public Sprite? team_26;
    public Sprite? team_27;
    public Sprite? team_28;
    public Sprite? team_29;
    public Sprite? team_30;
    public Sprite? team_31;
    public Sprite? team_32;
    public Sprite? team_33;
    public Sprite? team_34;
    public Sprite? team_35;
    public Sprite? team_36;
    public Sprite? team_37;
    public Sprite? team_38;
    public Sprite? team_39;
    public Sprite? team_40;
    public Sprite? team_41;
    public Sprite? team_42;
    public Sprite? team_43;
    public Sprite? team_44;
    public Sprite? team_45;
    public Sprite? team_46;
    public Sprite? team_47;
    /// <summary>
    /// A further kit needs its field here, a case in TeamKit, a change_team method that passes its
    /// number, and the new upper bound in TeamKit's exception message.
    /// </summary>
    public Sprite? team_48;

    protected override void OnStart()
    {
        // The search replaces whatever N_color held before. When it finds nothing the throw comes
        // before the assignment, so the field keeps its earlier value and no number is coloured.
        N_color = Scene.FindComponent<color_N>()
            ?? throw new InvalidOperationException("the scene has no color_N, so the shirt numbers keep the scene's colour");
        // The 7 counts in color_N's designs, not in the ones above: it leads to GK.Designs[6],
        // which is design 19 here, (27, 20, 100). Design 7 of this class is the orange (247, 147,
        // 30).
        N_color.change_design7();
    }

    /// <summary>
    /// The number passed is the 1-based row of this class's table, so change_design2 gives the
    /// light grey (230, 230, 230). The methods of the same names in GK and color_N count in other
    /// tables, where design 2 is the yellow (252, 238, 33), so a button moved from one component to
    /// another changes its colour.
    /// </summary>
    public void change_design1() => Tint(1);
    public void change_design2() => Tint(2);
    public void change_design3() => Tint(3);
    public void change_design4() => Tint(4);
    public void change_design5() => Tint(5);
    public void change_design6() => Tint(6);
    public void change_design7() => Tint(7);
    public void change_design8() => Tint(8);
    public void change_design9() => Tint(9);
    public void change_design10() => Tint(10);
    public void change_design11() => Tint(11);
    public void change_design12() => Tint(12);
    public void change_design13() => Tint(13);
    public void change_design14() => Tint(14);
    public void change_design15() => Tint(15);
    public void change_design16() => Tint(16);
    public void change_design17() => Tint(17);
    public void change_design18() => Tint(18);
    public void change_design19() => Tint(19);
    public void change_design20() => Tint(20);
    public void change_design21() => Tint(21);
    public void change_design22() => Tint(22);
    public void change_design23() => Tint(23);
    public void change_design24() => Tint(24);
    public void change_design25() => Tint(25);
    public void change_design26() => Tint(26);
    public void change_design27() => Tint(27);
    public void change_design28() => Tint(28);
    public void change_design29() => Tint(29);
    public void change_design30() => Tint(30);

    /// <summary>
    /// The sprite is read from its field at the moment of the call. Assigning a new sprite to a
    /// team field leaves shirts already wearing the old one as they are until the kit is put on
    /// again.
    /// </summary>
    public void change_team1() => PutOn(1);
    public void change_team2() => PutOn(2);
    public void change_team3() => PutOn(3);
    public void change_team4() => PutOn(4);
    public void change_team5() => PutOn(5);
    public void change_team6() => PutOn(6);
    public void change_team7() => PutOn(7);
    public void change_team8() => PutOn(8);
    public void change_team9() => PutOn(9);
    public void change_team10() => PutOn(10);
    public void change_team11() => PutOn(11);
    public void change_team12() => PutOn(12);
    public void change_team13() => PutOn(13);
    public void change_team14() => PutOn(14);
    public void change_team15() => PutOn(15);
    public void change_team16() => PutOn(16);
    public void change_team17() => PutOn(17);
    public void change_team18() => PutOn(18);
    public void change_team19() => PutOn(19);
    public void change_team20() => PutOn(20);
    public void change_team21() => PutOn(21);
    public void change_team22() => PutOn(22);
    public void change_team23() => PutOn(23);
    public void change_team24() => PutOn(24);
    public void change_team25() => PutOn(25);
    public void change_team26() => PutOn(26);
    public void change_team27() => PutOn(27);
    public void change_team28() => PutOn(28);
    public void change_team29() => PutOn(29);
    public void change_team30() => PutOn(30);
    public void change_team31() => PutOn(31);
    public void change_team32() => PutOn(32);
    public void change_team33() => PutOn(33);
    public void change_team34() => PutOn(34);
    public void change_team35() => PutOn(35);
    public void change_team36() => PutOn(36);
    public void change_team37() => PutOn(37);
    public void change_team38() => PutOn(38);
    public void change_team39() => PutOn(39);
    public void change_team40() => PutOn(40);
    public void change_team41() => PutOn(41);
    public void change_team42() => PutOn(42);
    public void change_team43() => PutOn(43);
    public void change_team44() => PutOn(44);
    public void change_team45() => PutOn(45);
    public void change_team46() => PutOn(46);
    public void change_team47() => PutOn(47);
    public void change_team48() => PutOn(48);

    /// <summary>The field of team kit <paramref name="number"/>, 1 to 48.</summary>
    public ref Sprite? TeamKit(int number)
    {
        // Each case returns the field itself by reference, not a copy of what it holds, so a
        // caller can fill a kit by number: assigning to TeamKit(3) sets team_3. A caller that only
        // wants the sprite reads it into an ordinary local, as PutOn does.
        switch (number)
        {
            case 1: return ref team_1;
            case 2: return ref team_2;
            case 3: return ref team_3;
            case 4: return ref team_4;
            case 5: return ref team_5;
            case 6: return ref team_6;
            case 7: return ref team_7;
            case 8: return ref team_8;
            case 9: return ref team_9;
            case 10: return ref team_10;
            case 11: return ref team_11;
            case 12: return ref team_12;
            case 13: return ref team_13;
            case 14: return ref team_14;
            case 15: return ref team_15;
            case 16: return ref team_16;
            case 17: return ref team_17;
            case 18: return ref team_18;
            case 19: return ref team_19;
            case 20: return ref team_20;
            case 21: return ref team_21;
            case 22: return ref team_22;
            case 23: return ref team_23;
            case 24: return ref team_24;
            case 25: return ref team_25;
            case 26: return ref team_26;
            case 27: return ref team_27;
            case 28: return ref team_28;
            case 29: return ref team_29;
            case 30: return ref team_30;
            case 31: return ref team_31;
            case 32: return ref team_32;
            case 33: return ref team_33;
            case 34: return ref team_34;
            case 35: return ref team_35;
            case 36: return ref team_36;
            case 37: return ref team_37;
            case 38: return ref team_38;
            case 39: return ref team_39;
            case 40: return ref team_40;
            case 41: return ref team_41;
            case 42: return ref team_42;
            case 43: return ref team_43;
            case 44: return ref team_44;
            case 45: return ref team_45;
            case 46: return ref team_46;
            case 47: return ref team_47;
            case 48: return ref team_48;
        }
        // Reached only by a number outside the cases, such as 0 or 49. A kit whose field is empty
        // does not end here: its case returns a reference to a field that holds null.
        throw new ArgumentOutOfRangeException(nameof(number), number, "team kits are numbered 1 to 48");
    }

    /// <summary>
    /// Replaces the whole colour, alpha included. The designs all have alpha 255, so a shirt that
    /// was partly transparent is opaque after any of them.
    /// </summary>
    private void Tint(int design)
    {
        // Designs start at 1 and the list at 0, so design 30 reads entry 29, (75, 163, 98). The
        // entry is read inside the loop: a number outside 1 to 30 throws at the first shirt,
        // before any is changed, and goes unnoticed when kits is empty. An empty slot in kits
        // throws when the loop reaches it, with the shirts before it already tinted and those
        // after it not.
        foreach (var shirt in kits) shirt!.Tint = Designs[design - 1];
    }

    /// <summary>
    /// Unlike Tint, this looks its value up once, ahead of the loop, so a number without a kit
    /// throws even when there are no shirts.
    /// </summary>
    private void PutOn(int teamKit)
    {
        // A plain local, not a ref one, so it takes the sprite out of the field and nothing done
        // with it can change the field.
        var sprite = TeamKit(teamKit);
        // If the kit's field is empty, null is what the shirts receive, in place of the sprite
        // they had. An empty slot in kits stops the loop there, leaving the earlier shirts in the
        // new kit and the later ones in the old.
        foreach (var shirt in kits) shirt!.Sprite = sprite;
    }
}
