namespace Moltrane.Desktop.Assets.Audio;

/// <summary>
/// The names of the generated clips: the clip fields of the two sound components, so a component's clip
/// is found by its field name. The punch list <c>punchs</c> holds <see cref="Punchs"/>.
/// </summary>
public static class ClipNames
{
    // effectController
    public const string Click = "Click";
    public const string Jump = "Jump";
    public const string PotayaCarpma = "potayaCarpma";
    public const string Bigwin = "bigwin";
    public const string Cspend = "cspend";
    public const string KafaPunch = "kafaPunch";
    public const string HakemDudukKisa = "hakemDudukKisa";
    public const string HakemDudukMacSonu = "hakemDudukMacSonu";
    public const string MultiClick = "multiClick";
    public const string PopInst = "popInst";
    public const string PopTake = "popTake";
    public const string Punch1 = "punch1";
    public const string Punch2 = "punch2";
    public const string Punch3 = "punch3";
    public const string JumpDownSound = "jumpDownSound";
    public const string SwooshBacak1 = "swooshBacak1";

    // effectControllerBall
    public const string BallSek1 = "ballSek1";
    public const string BallSek2 = "ballSek2";
    public const string BallSek3 = "ballSek3";
    public const string BallShootSound = "ballShootSound";
    public const string MacBitti = "macBitti";
    public const string Basket = "basket_";
    public const string TopDirek1 = "topDirek1";
    public const string TopDirek2 = "topDirek2";
    public const string TopYereCarma = "topYereCarma";

    /// <summary>The looping music track.</summary>
    public const string Music = "music";

    public static readonly IReadOnlyList<string> Punchs = [Punch1, Punch2, Punch3];

    /// <summary>Every effect clip (the music is separate).</summary>
    public static readonly IReadOnlyList<string> Effects =
    [
        Click, Jump, PotayaCarpma, Bigwin, Cspend, KafaPunch, HakemDudukKisa, HakemDudukMacSonu, MultiClick, PopInst, PopTake,
        Punch1, Punch2, Punch3, JumpDownSound, SwooshBacak1,
        BallSek1, BallSek2, BallSek3, BallShootSound, MacBitti, Basket, TopDirek1, TopDirek2, TopYereCarma,
    ];

    /// <summary>
    /// How many copies of a clip the game starts at once (the net five times, coins nine times...). Clips are
    /// levelled so that many copies together stay within full scale.
    /// </summary>
    public static int CopiesAtOnce(string clip) => clip switch
    {
        Cspend => 9,
        Basket => 5,
        Punch1 or Punch2 or Punch3 or PopInst or PopTake or MultiClick => 3,
        HakemDudukMacSonu or TopDirek1 or TopDirek2 or KafaPunch => 2,
        _ => 1,
    };
}
