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

-- A smoothed rock on the water line, a water plane that shows the reflection of what is above it, and an overlay
-- camera stacked on the main camera that draws the UI canvas.
local function decorate()
    local rock = GameObject.CreatePrimitive(PrimitiveType.Cube)
    rock.name = "Rock"
    rock.transform.position = Vector3(4.6, -1.3, 1)
    rock.transform.rotation = Quaternion.Euler(25, 40, 15)
    rock.transform.localScale = Vector3(1.3, 1.1, 1.3)
    local stone = Material(Shader.Find("Reef/Lit"))
    stone.color = Color(0.55, 0.5, 0.45, 1)
    rock:GetComponent(typeof(MeshRenderer)).sharedMaterial = stone
    rock:AddComponent(typeof(SmoothNormal))

    local water = GameObject.CreatePrimitive(PrimitiveType.Quad)
    water.name = "Water"
    water.transform.position = Vector3(0, -2.6, 2)
    water.transform.localScale = Vector3(12.8, 2, 1)
    water:GetComponent(typeof(MeshRenderer)).sharedMaterial = Material(ReflectionShaders.Surface)

    local pipeline = RenderPipeline.current
    if pipeline.Features.Count == 0 then
        local reflection = PRFeature()
        reflection.mysetting.CS = ReflectionShaders.Compute
        reflection.mysetting.Position = Vector3(0, -1.6, 0)
        reflection.mysetting.Normal = Vector3(0, 1, 0)
        pipeline:AddFeature(reflection)
    end

    local main = Camera.main
    if main == nil then return end
    local uiCamera = GameObject("UI Camera")
    local overlay = uiCamera:AddComponent(typeof(Camera))
    -- The reflection runs for every camera of the stack and the last one's wins: the UI camera sees what the main one does.
    uiCamera.transform.position = main.transform.position
    overlay.orthographic = true
    overlay.orthographicSize = main.orthographicSize
    overlay.cullingMask = 0
    uiCamera:AddComponent(typeof(CameraRenderData)).renderType = CameraRenderType.Overlay
    local stackData = main:GetComponent(typeof(CameraRenderData))
    if isnull(stackData) then stackData = main.gameObject:AddComponent(typeof(CameraRenderData)) end
    stackData.cameraStack:Add(overlay)
    local canvas = GameObject.Find("/Canvas"):GetComponent(typeof(Canvas))
    canvas.renderMode = RenderMode.ScreenSpaceCamera
    canvas.worldCamera = overlay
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

    decorate()

    uiLine(ui, "Title", "Shoal", -24, 44)
    uiLine(ui, "Hint", "press R to restart", -84, 22)

    EnvHelper.MainBehaviour:StartCoroutine(waitForRestartKey)
end
