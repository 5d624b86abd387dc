-- The game framework's entry module (brelk/main). The host calls main with the text the updater handed to
-- Launcher.CheckFinished. It shows a tank of fish loaded through the asset map and waits for R to restart.

local FishSprites = {
    "Brelk/Fish/Clownfish.png",
    "Brelk/Fish/BlueTang.png",
    "Brelk/Fish/Goldie.png",
    "Brelk/Fish/Puffer.png",
}

local function uiLine(parent, name, text, y, size)
    local go = GameObject(name)
    local rect = go:AddComponent(typeof(RectTransform))
    rect:SetParent(parent, false)
    rect.anchorMin = Vector2(0, 1)
    rect.anchorMax = Vector2(1, 1)
    rect.pivot = Vector2(0.5, 1)
    rect.sizeDelta = Vector2(0, size + 16)
    rect.anchoredPosition = Vector2(0, y)
    local label = go:AddComponent(typeof(Text))
    label.text = text
    label.fontSize = size
    label.color = Color(1, 1, 1, 1)
    label.alignment = TextAnchor.MiddleCenter
    return label
end

local function spriteIcon(parent, sprite, x)
    local go = GameObject("Icon " .. sprite.name)
    local rect = go:AddComponent(typeof(RectTransform))
    rect:SetParent(parent, false)
    rect.anchorMin = Vector2(0.5, 0)
    rect.anchorMax = Vector2(0.5, 0)
    rect.pivot = Vector2(0.5, 0)
    rect.sizeDelta = Vector2(96, 60)
    rect.anchoredPosition = Vector2(x, 24)
    local image = go:AddComponent(typeof(Image))
    image.sprite = sprite
    return image
end

-- Clicking a fish is a pointer event on its 2D collider: the fish says so in the log and flashes.
local function makeClickable(tank)
    local camera = Camera.main
    if camera ~= nil and isnull(camera:GetComponent(typeof(Physics2DRaycaster))) then
        camera.gameObject:AddComponent(typeof(Physics2DRaycaster))
    end
    if EventSystem.current == nil then
        GameObject("PointerEvents"):AddComponent(typeof(EventSystem))
    end
    for i = 0, tank.transform.childCount - 1 do
        local fish = tank.transform:GetChild(i).gameObject
        local renderer = fish:GetComponent(typeof(SpriteRenderer))
        local lit = false
        fish:AddComponent(typeof(Button)).onClick:AddListener(function()
            lit = not lit
            renderer.color = lit and Color(1, 0.6, 0.6, 1) or Color(1, 1, 1, 1)
            Debug.Log("[brelk] clicked " .. fish.name)
        end)
    end
end

local function waitForRestartKey()
    while true do
        if Input.GetKeyDown(KeyCode.R) then
            Debug.Log("[brelk] restart requested")
            Launcher.Instance:Restart()
            return
        end
        coroutine.yield(nil)
    end
end

function main(param)
    EnvHelper.GameName = "brelk"
    Debug.Log("[brelk] main(" .. tostring(param) .. ")")

    local splash = GameObject.Find("Application/SplashCanvas/splash")
    if splash ~= nil then splash:SetActive(false) end

    local ui = GameObject.Find("/Canvas/UIRoot/ui").transform
    for i = ui.childCount - 1, 0, -1 do
        Object.Destroy(ui:GetChild(i).gameObject)
    end

    local prefab = ResourceLoader.LoadObj("Brelk/Prefabs/FishTank.prefab")
    if isnull(prefab) then
        Debug.LogError("[brelk] the fish tank did not load")
    else
        local tank = Object.Instantiate(prefab)
        tank.name = "FishTank"
        Debug.Log("[brelk] fish tank with " .. tank.transform.childCount .. " fish")
        makeClickable(tank)
    end

    local shown = 0
    for i, path in ipairs(FishSprites) do
        local sprite = ResourceLoader.LoadObj(typeof(Sprite), path)
        if not isnull(sprite) then
            spriteIcon(ui, sprite, (i - 2.5) * 120)
            shown = shown + 1
        end
    end
    Debug.Log("[brelk] " .. shown .. " sprites shown")

    uiLine(ui, "Title", "Shoal", -24, 44)
    uiLine(ui, "Hint", "press R to restart", -84, 22)

    EnvHelper.MainBehaviour:StartCoroutine(waitForRestartKey)
end
