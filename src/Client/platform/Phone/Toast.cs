namespace ZanClient.Platform;

/// <summary>The phone's short on-screen notice.</summary>
public static class Toast
{
    public static void Show(string text) => PhoneServices.Instance.ShowToast(text);
}
