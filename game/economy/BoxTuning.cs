using Hoofhaven.Engine.Scene;
using Hoofhaven.Game.Save;
using Hoofhaven.Game.Tuning;

namespace Hoofhaven.Game.Economy;

/*
 * The box prices and the global horse numbers, one definition each; the coefficients come from the
 * content's boxes.json at boot (these defaults are the shipped values, for worlds that never boot).
 *
 * Numbering: the ranches from ranch1 to NumberedThrough continue one sequence. Each counts
 * HorsesCountedOn(ranch) horses before the next begins: the remote unlock count of the next ranch
 * where there is one (Ranch2Unlock, Ranch3Unlock), else RanchSize. A ranch's base is the sum over
 * the ranches before it; the ranches after NumberedThrough count from 1 again.
 *
 * Prices, for global horse number n: the first ranch's first boxes cost FirstPrices, then
 * FirstRanch.PerHorse × n + FirstRanch.Offset; every other ranch costs
 * LaterRanches.PerHorse × (n − what the ranch before it counts) + LaterRanches.Offset. Never below 0.
 */
public sealed class BoxTuning
{
    /// <summary>A straight line over the horse number.</summary>
    public readonly record struct Line(int PerHorse, int Offset)
    {
        public long At(long n) => PerHorse * n + Offset;
    }

    public int[] FirstPrices = { 10, 50, 100 };
    public Line FirstRanch = new(150, -250);
    public Line LaterRanches = new(490, 1005);
    public int RanchSize = 10;
    public Ranch NumberedThrough = Ranch.ranch4;

    public static BoxTuning Current => World.Current.State<BoxTuning>();

    /// <summary>Horses <paramref name="ranch"/> counts before the next ranch's numbers begin.</summary>
    public int HorsesCountedOn(Ranch ranch) => ranch switch
    {
        Ranch.ranch1 => RemoteConfigsManager.Ranch2Unlock,
        Ranch.ranch2 => RemoteConfigsManager.Ranch3Unlock,
        _ => RanchSize,
    };

    /// <summary>Horses counted on the ranches before <paramref name="ranch"/>; 0 outside the numbered sequence.</summary>
    public int RanchBase(Ranch ranch)
    {
        if (ranch < Ranch.ranch1 || ranch > NumberedThrough) return 0;
        var total = 0;
        for (var r = Ranch.ranch1; r < ranch; r++) total += HorsesCountedOn(r);
        return total;
    }

    /// <summary>The price of the box of global horse number <paramref name="n"/> on <paramref name="ranch"/>; never below 0.</summary>
    public int PriceFor(Ranch ranch, int n)
    {
        long price;
        if (ranch == Ranch.ranch1)
            price = n >= 1 && n <= FirstPrices.Length ? FirstPrices[n - 1] : FirstRanch.At(n);
        else
        {
            var before = ranch > Ranch.ranch1 && ranch <= Ranch.ranch7 ? HorsesCountedOn(ranch - 1) : RanchSize;
            price = LaterRanches.At((long)n - before);
        }
        return (int)Math.Clamp(price, 0, int.MaxValue);
    }
}
