-- UI helpers shared by the lobby, the loading screen and the fishing round: rectangles under a parent, text
-- lines, solid panels and buttons.

local ui = {}

function ui.rect(parent, name, anchorMin, anchorMax, pivot, size, position)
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

-- A line of text across the parent's width, its top y pixels below the top edge (negative y) or above the bottom
-- edge (anchor "bottom").
function ui.line(parent, name, text, y, size, anchor, color)
    local v = anchor == "bottom" and 0 or 1
    local go = ui.rect(parent, name, Vector2(0, v), Vector2(1, v), Vector2(0.5, v), Vector2(0, size + 16), Vector2(0, y))
    local label = go:AddComponent(typeof(Text))
    label.text = text
    label.fontSize = size
    label.color = color or Color(1, 1, 1, 1)
    label.alignment = TextAnchor.MiddleCenter
    label.raycastTarget = false
    return label
end

-- Text in a box at a corner: anchor is a Vector2 (0..1 each way), offset in pixels from it.
function ui.corner(parent, name, text, anchor, offset, size, alignment, width)
    local go = ui.rect(parent, name, anchor, anchor, anchor, Vector2(width or 320, size + 16), offset)
    local label = go:AddComponent(typeof(Text))
    label.text = text
    label.fontSize = size
    label.color = Color(1, 0.95, 0.7, 1)
    label.alignment = alignment
    label.raycastTarget = false
    return label
end

function ui.panel(parent, name, anchor, size, position, color)
    local go, rect = ui.rect(parent, name, anchor, anchor, anchor, size, position)
    local image = go:AddComponent(typeof(Image))
    image.color = color
    image.raycastTarget = false
    return image, rect
end

-- A coloured button with a caption; onClick runs when it is clicked.
function ui.button(parent, name, caption, size, position, onClick)
    -- Clicks reach buttons through the pointer events, which need an event system in the scenes.
    if EventSystem.current == nil then GameObject("PointerEvents"):AddComponent(typeof(EventSystem)) end
    local go, rect = ui.rect(parent, name, Vector2(0.5, 0.5), Vector2(0.5, 0.5), Vector2(0.5, 0.5), size, position)
    local image = go:AddComponent(typeof(Image))
    image.color = Color(0.95, 0.55, 0.15, 1)
    go:AddComponent(typeof(Button)).onClick:AddListener(onClick)
    local labelGo = ui.rect(rect, "Caption", Vector2(0, 0), Vector2(1, 1), Vector2(0.5, 0.5), Vector2(0, 0), Vector2(0, 0))
    local label = labelGo:AddComponent(typeof(Text))
    label.text = caption
    label.fontSize = 30
    label.color = Color(1, 1, 1, 1)
    label.alignment = TextAnchor.MiddleCenter
    label.raycastTarget = false
    return go
end

-- The UI root of the scene just loaded ("/Canvas/UIRoot/ui"), emptied. The internal scenes' canvases were
-- renamed when it loaded, so "/Canvas" is the new scene's.
function ui.root()
    local root = GameObject.Find("/Canvas/UIRoot/ui").transform
    for i = root.childCount - 1, 0, -1 do
        Object.Destroy(root:GetChild(i).gameObject)
    end
    return root
end

return ui
