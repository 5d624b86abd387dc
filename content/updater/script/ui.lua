-- The updater's screen: the logo, a status line, a progress bar and the download rate, under the UI root.

local ui = {}
ui.__index = ui

local function rectChild(parent, name, anchorMin, anchorMax, pivot, size, position)
    local go = GameObject(name)
    local rect = go:AddComponent(typeof(RectTransform))
    rect:SetParent(parent, false)
    rect.anchorMin = anchorMin
    rect.anchorMax = anchorMax
    rect.pivot = pivot
    rect.sizeDelta = size
    rect.anchoredPosition = position
    return go, rect
end

local function label(parent, name, y, size, color)
    local go = rectChild(parent, name, Vector2(0, 0), Vector2(1, 0), Vector2(0.5, 0), Vector2(0, size + 14), Vector2(0, y))
    local text = go:AddComponent(typeof(Text))
    text.fontSize = size
    text.color = color
    text.alignment = TextAnchor.MiddleCenter
    return text
end

local function formatBytes(n)
    if n >= 1048576 then return string.format("%.1f MiB", n / 1048576) end
    if n >= 1024 then return string.format("%.1f KiB", n / 1024) end
    return string.format("%d B", n)
end

--- Builds the screen under "/Canvas/UIRoot/ui".
function ui.create()
    local root = GameObject.Find("/Canvas/UIRoot/ui").transform
    local self = setmetatable({}, ui)

    self.statusText = label(root, "UpdaterStatus", 140, 22, Color(0.85, 0.93, 1, 1))
    self.rateText = label(root, "UpdaterRate", 70, 18, Color(0.6, 0.75, 0.9, 1))

    local back = rectChild(root, "UpdaterBar", Vector2(0.5, 0), Vector2(0.5, 0), Vector2(0.5, 0), Vector2(640, 14), Vector2(0, 110))
    back:AddComponent(typeof(Image)).color = Color(0, 0, 0, 0.45)
    local fill, fillRect = rectChild(back.transform, "Fill", Vector2(0, 0), Vector2(0, 1), Vector2(0, 0.5), Vector2(0, 0), Vector2(0, 0))
    fill:AddComponent(typeof(Image)).color = Color(1, 0.82, 0.48, 1)
    self.fill = fillRect
    self.root = root
    return self
end

--- Shows the updater's logo once the live content holds its bundle.
function ui:showLogo()
    -- The updater stage names its bundles itself: the logo sprite lies in the bundle of its asset path.
    local ok, logo = pcall(ResourceLoader_Lite.LoadObj, typeof(Sprite), "updater/ui/logo.bundle")
    if not ok or isnull(logo) then
        Debug.LogWarning("[updater] no logo: " .. tostring(logo))
        return
    end
    local go = rectChild(self.root, "UpdaterLogo", Vector2(0.5, 0), Vector2(0.5, 0), Vector2(0.5, 0), Vector2(96, 96), Vector2(0, 180))
    go:AddComponent(typeof(Image)).sprite = logo
end

function ui:status(text)
    self.statusText.text = text
    Debug.Log("[updater] " .. text)
end

function ui:progress(fraction)
    if fraction < 0 then fraction = 0 elseif fraction > 1 then fraction = 1 end
    self.fill.anchorMax = Vector2(fraction, 1)
end

function ui:rate(done, total, bytesPerSecond)
    self.rateText.text = formatBytes(done) .. " / " .. formatBytes(total) .. "   " .. formatBytes(bytesPerSecond) .. "/s"
end

return ui
