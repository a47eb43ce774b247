using Tambrix.Engine;

namespace Tambrix.Online;

/// <summary>Stand-in until the game server lands: nobody is ever logged in, so no life is reported.</summary>
public sealed class GameServerComm : Component
{
    public void SendRecord(string death, int record, int drops, int score, int time) { }
}
