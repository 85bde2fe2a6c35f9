/*
 * Holds one shared Sprite for each interface picture, so scene code picks a picture by field and
 * widgets reuse the same instance, as the two buy buttons, the money panel and the victory card do
 * with Coin. The second string is what tells the drawings apart and need not match the name: Sound
 * uses "speaker" and Close uses "cross".
 */
using MergeSquad.Engine.Rendering;

/// <summary>The drawn pictures of the interface; the window draws each from its kind.</summary>
public static class GameSprites
{
    /// <summary>
    /// The same colour value as Crown and InterfaceKit.Yellow, but written out separately, so
    /// changing one leaves the others as they are.
    /// </summary>
    public static readonly Sprite Coin = new("Coin", "coin") { Tint = Color.FromHex("#FFC928") };
    public static readonly Sprite Gear = new("Gear", "gear") { Tint = Color.FromHex("#F4F6FF") };
    public static readonly Sprite Book = new("Book", "book") { Tint = Color.FromHex("#FF7A59") };
    public static readonly Sprite Hand = new("Hand", "hand") { Tint = Color.FromHex("#FFE0C2") };
    public static readonly Sprite Star = new("Star", "star") { Tint = Color.FromHex("#FFD23F") };
    public static readonly Sprite Heart = new("Heart", "heart") { Tint = Color.FromHex("#FF4F6D") };
    public static readonly Sprite Lock = new("Lock", "lock") { Tint = Color.FromHex("#C9CEDC") };
    public static readonly Sprite Fist = new("Fist", "fist") { Tint = Color.FromHex("#FF9248") };
    public static readonly Sprite Blade = new("Blade", "blade") { Tint = Color.FromHex("#E8EEF7") };
    public static readonly Sprite Orb = new("Orb", "orb") { Tint = Color.FromHex("#5CC8FF") };
    /// <summary>
    /// Has the same tint as SoundOff, so swapping the two on a switch changes the picture and not
    /// the colour.
    /// </summary>
    public static readonly Sprite Sound = new("Sound", "speaker") { Tint = Color.FromHex("#F4F6FF") };
    public static readonly Sprite Vibration = new("Vibration", "vibration") { Tint = Color.FromHex("#F4F6FF") };

    /// <summary>The same pictures struck through: how a switch shows that it is off.</summary>
    public static readonly Sprite SoundOff = new("SoundOff", "speaker-off") { Tint = Color.FromHex("#F4F6FF") };
    public static readonly Sprite VibrationOff = new("VibrationOff", "vibration-off") { Tint = Color.FromHex("#F4F6FF") };

    /// <summary>Closes a panel.</summary>
    public static readonly Sprite Close = new("Close", "cross") { Tint = Color.White };
    public static readonly Sprite Play = new("Play", "play") { Tint = Color.White };
    public static readonly Sprite Back = new("Back", "back") { Tint = Color.White };
    public static readonly Sprite Crown = new("Crown", "crown") { Tint = Color.FromHex("#FFC928") };
    public static readonly Sprite Merge = new("Merge", "merge") { Tint = Color.FromHex("#FFE27A") };
    /// <summary>
    /// The four environment pictures set no Tint here and keep whatever a new Sprite starts with.
    /// </summary>
    public static readonly Sprite Meadow = new("Meadow", "meadow");
    public static readonly Sprite Desert = new("Desert", "desert");
    public static readonly Sprite Snow = new("Snow", "snow");
    public static readonly Sprite Volcano = new("Volcano", "volcano");
}
