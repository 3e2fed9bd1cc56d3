/// <summary>The customisation panel's "Practise weak facts" switch, under its own key (off unless chosen).</summary>
public class WeakFactsSwitch : SettingSwitch
{
    protected override OnOffSetting Setting => Settings.PractiseWeakFacts;
}
