-- The launch script: the first Lua the player runs. It shows the splash and a line of text under the UI root,
-- then hands over to the updater stage.

local splash = GameObject.Find("Application/SplashCanvas/splash")
if splash ~= nil then
    splash:SetActive(true)
end

local uiRoot = GameObject.Find("/Canvas/UIRoot/ui")
if uiRoot ~= nil then
    local line = GameObject("LaunchText")
    local rect = line:AddComponent(typeof(RectTransform))
    rect:SetParent(uiRoot.transform, false)
    rect.anchorMin = Vector2(0, 0)
    rect.anchorMax = Vector2(1, 0)
    rect.pivot = Vector2(0.5, 0)
    rect.sizeDelta = Vector2(0, 60)
    rect.anchoredPosition = Vector2(0, 40)
    local text = line:AddComponent(typeof(Text))
    text.text = "Shoal is starting..."
    text.fontSize = 28
    text.color = Color(1, 1, 1, 1)
    text.alignment = TextAnchor.MiddleCenter
end

Launcher.Instance:InitFinished()
