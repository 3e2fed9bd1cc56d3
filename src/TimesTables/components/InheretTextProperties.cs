using System.Collections;
using Platform;

/// <summary>Gives its label the font size of a reference label, once, shortly after start.</summary>
public class InheretTextProperties : Component
{
    public Label? m_ReferenceTextObj;

    private Label _label = null!;

    protected override void OnCreated() => _label = Node.GetComponent<Label>() ?? Node.AddComponent(new Label());

    protected override void OnStarted() => StartRoutine(GetProperties());

    private IEnumerator GetProperties()
    {
        // Real time: paused screens run at time scale 0 and must not keep unsized text.
        yield return Wait.RealSeconds(0.01f);
        if (m_ReferenceTextObj is null)
        {
            Runtime.Log.Error("InheretTextProperties has no reference label to copy from.", this);
            yield break;
        }

        _label.FontSize = m_ReferenceTextObj.FontSize;
    }
}
