using Goldline.Engine.Net;

namespace Goldline.Game.Utilities;

/// <summary>A check of the POST wrapper from an authored control: sends an empty form to the address it is
/// given and logs a failure.</summary>
public class TestWebRequest : Behaviour
{
    public void SendPost(string m_url)
    {
        var form = new HttpForm();
        var wrapper = new WebRequestPostSimpleWrapper(this);
        wrapper.StartWebRequestFormPost(m_url, form, "", OnPosted);
    }

    private void OnPosted(bool ok, string text)
    {
        if (ok) return;
        string name = GetType().Name;
        try
        {
            Debug.LogError(name + "/Test()/ error : " + text);
            Debug.LogError(name + "/Test()/ 针对报错，检查处理 ... ");
        }
        catch (Exception e)
        {
            Debug.LogError(name + "/Test()/ error : " + e.Message);
            Debug.LogError(name + "/Test()/ 针对报错，检查处理 ... ");
        }
    }
}
