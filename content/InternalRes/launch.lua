-- The launch script: the first Lua the player runs. It shows the splash and a line of text, then hands over to
-- the updater stage.

local splash = GameObject.Find("Application/SplashCanvas/splash")
if splash ~= nil then
    splash:SetActive(true)
end

local uiRoot = GameObject.Find("/Canvas/UIRoot/ui")
if uiRoot ~= nil then
    local line = GameObject("LaunchText")
    line.transform:SetParent(uiRoot.transform, false)
    local text = line:AddComponent(typeof(Text))
    text.text = "Shoal is starting..."
    text.fontSize = 28
    text.alignment = TextAnchor.MiddleCenter
end

Launcher.Instance:InitFinished()
