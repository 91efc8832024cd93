namespace Homestead.Game.Platform;

/// <summary>
/// Web requests for a headless run: the first time the game asks whether one is done, the loop waits for it (up to
/// <see cref="MaxWait"/> of real time), so the answer arrives at a frame the run decides, not at one the network's
/// thread happens to reach. Slower than letting it run alongside, which is why a window does not use it.
/// </summary>
public sealed class SettledWebRequests(IWebRequests inner) : IWebRequests
{
    public static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(10);

    public IWebRequest GetText(string url) => new Request(inner.GetText(url));
    public IWebRequest GetImage(string url, int fitSide = 0) => new Request(inner.GetImage(url, fitSide));

    private sealed class Request(IWebRequest inner) : IWebRequest
    {
        private bool _settled;

        public bool IsDone
        {
            get
            {
                if (!_settled)
                {
                    _settled = true;
                    // one wait, at the first look; only a server slower than that answers at a frame of its own
                    SpinWait.SpinUntil(() => inner.IsDone, MaxWait);
                }
                return inner.IsDone;
            }
        }

        public string? Error => inner.Error;
        public string Text => inner.Text;
        public Texture? Texture => inner.Texture;
        public void Abort() => inner.Abort();
    }
}
