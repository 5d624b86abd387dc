-- The loading scene's module: a scene change runs main() in the blank scene; it shows a progress bar, asks the
-- host to load the target scene and unloads the internal scenes once the target is in.

local ui = require 'brelk.ui'

function main()
    local canvas = GameObject.Find("/Canvas")
    local bar = nil
    local caption = nil
    if canvas ~= nil then
        local root = canvas.transform
        caption = ui.line(root, "LoadingText", "loading...", 40, 26, nil, Color(0.8, 0.9, 1, 1))
        caption.rectTransform.anchorMin = Vector2(0, 0.5)
        caption.rectTransform.anchorMax = Vector2(1, 0.5)
        local _, track = ui.panel(root, "LoadingTrack", Vector2(0.5, 0.5), Vector2(600, 18), Vector2(0, -10), Color(0.1, 0.2, 0.3, 1))
        local fill, fillRect = ui.panel(track, "LoadingBar", Vector2(0, 0.5), Vector2(0, 18), Vector2(0, 0), Color(0.3, 0.8, 1, 1))
        fillRect.pivot = Vector2(0, 0.5)
        bar = fillRect
    end
    local last = -1
    ResourceLoader.LoadSceneAsyncFromLoading(function(p)
        if bar ~= nil and not isnull(bar) then bar.sizeDelta = Vector2(600 * p, 18) end
        if caption ~= nil and not isnull(caption) then caption.text = string.format("loading... %d%%", math.floor(p * 100 + 0.5)) end
        if p >= 1 and last < 1 then
            Debug.Log("[brelk] loading done")
            ResourceLoader.UnloadLoadingScene()
        end
        last = p
    end)
end
