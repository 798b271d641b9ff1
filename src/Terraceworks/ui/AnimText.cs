using Terraceworks.Platform;
using Terraceworks.Platform.UI;
using Terraceworks.Core;

namespace Terraceworks.UI;

/// <summary>A number text that counts up (or down) to a new value instead of jumping, after its first value.</summary>
public class AnimText : Text
{
    public string headStr = "";
    public float animTime = 0.5f;
    public float curAnimTime;
    public int targetValue;
    public int curValue;
    public int lastValue;
    public bool skipAnim = true;
    public int skipNumLimit = 3;

    public void SetHeadStr(string str) => headStr = str ?? "";

    public void SetAnimTime(float time) => animTime = time;

    public void SetTarget(int _targetValue)
    {
        // Without a duration there is nothing to count through: jump, or the old value would stay shown.
        if (Math.Abs((long)_targetValue - curValue) > skipNumLimit && !skipAnim && animTime > 0f)
        {
            curAnimTime = 0f;
            lastValue = curValue;
            targetValue = _targetValue;
            return;
        }
        targetValue = curValue = lastValue = _targetValue;
        curAnimTime = animTime;
        skipAnim = false;
        text = headStr + curValue;
    }

    protected override void Update()
    {
        if (curAnimTime >= animTime) return;
        curAnimTime += Engine.Clock.DeltaTime;
        curValue = curAnimTime >= animTime ? targetValue : ToolMgr.Lerp(lastValue, targetValue, curAnimTime / animTime);
        text = headStr + curValue;
    }

    protected override void OnDisable() => skipAnim = true;
}
