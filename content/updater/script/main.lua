-- The updater stage's entry module (updater/script/main). The host calls main with true on devices. The
-- content that shipped with the player is current, so it shows its logo and a line, names the game and hands
-- over to the game stage.

local function showLine(text)
    local ui = GameObject.Find("/Canvas/UIRoot/ui")
    if ui == nil then return end
    local go = GameObject("UpdaterText")
    local rect = go:AddComponent(typeof(RectTransform))
    rect:SetParent(ui.transform, false)
    rect.anchorMin = Vector2(0, 0)
    rect.anchorMax = Vector2(1, 0)
    rect.pivot = Vector2(0.5, 0)
    rect.sizeDelta = Vector2(0, 40)
    rect.anchoredPosition = Vector2(0, 100)
    local label = go:AddComponent(typeof(Text))
    label.text = text
    label.fontSize = 22
    label.color = Color(0.8, 0.9, 1, 1)
    label.alignment = TextAnchor.MiddleCenter
end

function main(updateEnabled)
    Debug.Log("[updater] main(" .. tostring(updateEnabled) .. ")")
    -- The updater stage names bundles itself: the logo sprite lies in the bundle of its asset path.
    local logo = ResourceLoader_Lite.LoadObj(typeof(Sprite), "updater/ui/logo.bundle")
    showLine(isnull(logo) and "checking content..." or "checking content (" .. logo.name .. ")...")
    EnvHelper.GameName = "brelk"
    Launcher.Instance:CheckFinished("from-updater")
end
