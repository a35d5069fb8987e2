using System.Net;
using Malletra.Match;

namespace Malletra.Network;

/// <summary>A hosted game found on the LAN: where to join it and what it plays.</summary>
internal readonly record struct LanGame(IPAddress Address, int Port, MatchSettings Match)
{
    public override string ToString() => $"{Address}:{Port}  {Discovery.Describe(Match)}";
}
