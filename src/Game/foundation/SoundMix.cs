namespace GloamKnights.Foundation;

/// <summary>
/// The game's mix at default volumes (both sliders at 1), in one table: the music sits under the action and the
/// sounds the player must react to (strikes, hits, pickups) stand clearly over it. Source volumes, linear; the
/// mixer's music and effects channels and the player's sliders scale them further.
/// </summary>
public static class SoundMix
{
    /// <summary>Background music: about 9 dB under where the tracks are rendered.</summary>
    public const float Music = 0.35f;
    /// <summary>The knight's own sounds (strike, jump, hurt, block, roll): the loudest layer.</summary>
    public const float Player = 1f;
    /// <summary>Enemy swings, hurts and deaths.</summary>
    public const float Enemies = 0.8f;
    /// <summary>Pickups popping out and chests opening.</summary>
    public const float Pickups = 0.8f;
    /// <summary>The wallet's coin and gem chimes.</summary>
    public const float Wallet = 0.8f;
}
