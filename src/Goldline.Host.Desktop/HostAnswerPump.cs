using Goldline.Game.Bridge;

namespace Goldline.Host.Desktop;

/// <summary>
/// In the game's world: delivers the desktop host's answers on the game's own main loop, at the start of a
/// frame, by calling the receiver's scene object by name — as a phone's host calls a named object. While
/// the game is in the background its frames do not run, so answers wait until it comes back.
/// </summary>
public sealed class HostAnswerPump : WorldSystem
{
    private readonly Queue<HostRequest> _answers = new();

    /// <summary>Right after input, before the UI and the behaviours.</summary>
    public override int Order => -950;

    public int Pending => _answers.Count;

    public void Post(string operation, string text) => _answers.Enqueue(new HostRequest(operation, text));

    protected override void BeginFrame()
    {
        int n = _answers.Count;
        for (int i = 0; i < n; i++)
        {
            var answer = _answers.Dequeue();
            var receiver = ClientIdeMessage.Live;
            if (receiver is null)
            {
                Debug.LogWarning($"宿主回复 {answer.Name} 时没有 ClientIdeMessage，回复已丢弃");
                continue;
            }
            receiver.GameObject.SendMessage(answer.Name, answer.Parameter);
        }
    }
}
