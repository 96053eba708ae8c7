using System.Globalization;
using System.Text.RegularExpressions;

namespace AvenueRunner.Game.Tests.EndToEnd;

/// <summary>
/// The coin movements a session wrote to its log file, summed up to the end of every frame that had one: what the
/// stored balance and characters are if that frame was the last one saved. "SaveCoin" carries the new balance: a
/// lower one is a purchase (the character is the one with that price), a higher or equal one a banking;
/// "ChangeCoin" carries a revival's charge. Each line is read on its own, so a frame the kill cut short in the
/// middle of a purchase still reads as the whole purchase it was making.
/// </summary>
public sealed partial class CoinLedger
{
    public sealed record Standing(long Frame, int Balance, int Banked, int PaidForRevivals, IReadOnlySet<int> Owned);

    public CoinLedger(string logPath, int startCoins, IReadOnlyList<int> prices)
    {
        var owned = new HashSet<int> { 0 };
        int balance = startCoins, banked = 0, paid = 0;
        long frame = -1;
        Standings.Add(new Standing(frame, balance, banked, paid, owned.ToHashSet()));

        foreach (var line in File.ReadLines(logPath))
        {
            var m = LogLine().Match(line);
            if (!m.Success) continue;
            long lineFrame = long.Parse(m.Groups["frame"].Value, CultureInfo.InvariantCulture);
            string text = m.Groups["text"].Value;
            var buy = BuyLine().Match(text);
            if (buy.Success && !owned.Contains(int.Parse(buy.Groups["index"].Value, CultureInfo.InvariantCulture)))
                throw new InvalidDataException($"frame {lineFrame}: \"{text}\" without the purchase's coins");
            var coin = CoinLine().Match(text);
            if (!coin.Success) continue;
            if (lineFrame != frame)
            {
                if (frame >= 0) Standings.Add(new Standing(frame, balance, banked, paid, owned.ToHashSet()));
                frame = lineFrame;
            }
            int value = int.Parse(coin.Groups["value"].Value, CultureInfo.InvariantCulture);
            if (coin.Groups["op"].Value == "ChangeCoin")
            {
                int charge = Math.Min(-value, balance);
                paid += charge;
                balance -= charge;
            }
            else if (value >= balance)
            {
                banked += value - balance;
                balance = value;
            }
            else
            {
                var bought = Enumerable.Range(0, prices.Count).Where(i => !owned.Contains(i) && prices[i] == balance - value).ToList();
                if (bought.Count != 1)
                    throw new InvalidDataException($"frame {lineFrame}: {balance - value} coins paid, the price of {bought.Count} characters not owned");
                owned.Add(bought[0]);
                balance = value;
            }
        }
        if (frame >= 0) Standings.Add(new Standing(frame, balance, banked, paid, owned.ToHashSet()));
    }

    /// <summary>The start, then one standing per frame with a coin movement, in order.</summary>
    public List<Standing> Standings { get; } = new();

    [GeneratedRegex(@"^\S+ \[(?<frame>\d+)\] (?<text>.*)$")]
    private static partial Regex LogLine();

    [GeneratedRegex(@"^(?<op>SaveCoin|ChangeCoin)(?<value>-?\d+)$")]
    private static partial Regex CoinLine();

    [GeneratedRegex(@"^Buy : (?<index>\d+) : True$")]
    private static partial Regex BuyLine();
}
