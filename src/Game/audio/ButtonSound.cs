/*
 * Plays one sound when a control is pointed at or selected and another when it is pressed or
 * submitted. Start asks AudioManager once whether each name is known and keeps the answers, so the
 * four event handlers only test a flag. A name assigned after Start is still judged by the old
 * answer.
 */
using Kavel.Engine;
using Kavel.Engine.Ui;

namespace Kavel.Game.Audio;

/// <summary>Hover and click sounds of a UI control, played by sound-group name ("None" for silence).</summary>
public sealed class ButtonSound : Behaviour, IPointerEnterHandler, ISelectHandler, IPointerDownHandler, ISubmitHandler
{
    public const string NONE = "None";

    public string clickSound = NONE;
    public string overSound = NONE;
    public bool clickSoundValid;
    public bool overSoundValid;

    protected override void Start()
    {
        clickSoundValid = AudioManager.CheckForClipName(clickSound);
        overSoundValid = AudioManager.CheckForClipName(overSound);
    }

    public void OnPointerEnter(PointerEventData eventData) => Over();

    public void OnSelect(BaseEventData eventData) => Over();

    public void OnPointerDown(PointerEventData eventData) => Click();

    public void OnSubmit(BaseEventData eventData) => Click();

    private void Over()
    {
        if (overSoundValid)
            AudioManager.PlaySound(overSound);
    }

    private void Click()
    {
        if (clickSoundValid)
            AudioManager.PlaySound(clickSound);
    }
}
