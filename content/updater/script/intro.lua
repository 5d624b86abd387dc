-- The updater's intro: a short clip over the updater's screen while the content is checked and installed. A click,
-- Space, Enter or Escape skips it; the game starts only after it ended or was skipped, and at once when it cannot
-- play. The launch configuration's "intro" turns it off (false) or on even without a window (true); by default it
-- plays only where a window shows it, so runs that nobody watches are not held up by a real-time clip.

local intro = {}
intro.__index = intro

-- Read from the shipped copy: it is there before the live tree is brought up to date and never rewritten while the
-- decoder reads it.
local ClipPath = "/updater/video/intro.mp4"

-- How long, in wall-clock seconds, the clip may take to open, and to run past its length, before the updater gives
-- up on it; the media clock is real time, and a decoder that stalls must not keep the game from starting.
local OpenLimit = 10
local OverrunLimit = 5

local function hasWindow()
    local ok, kind = pcall(function() return DeviceFacts.graphicsDeviceType end)
    -- A host that cannot tell is taken to show its frames.
    return not ok or kind ~= "Null"
end

local function rectChild(parent, name, anchor, pivot, size, position)
    local go = GameObject(name)
    local rect = go:AddComponent(typeof(RectTransform))
    rect:SetParent(parent, false)
    rect.anchorMin = anchor
    rect.anchorMax = anchor
    rect.pivot = pivot
    rect.sizeDelta = size
    rect.anchoredPosition = position
    return go, rect
end

local function skipPressed()
    return Input.GetMouseButtonDown(0) or Input.GetKeyDown(KeyCode.Space) or Input.GetKeyDown(KeyCode.Return)
        or Input.GetKeyDown(KeyCode.Escape)
end

--- Whether the configuration lets the intro play here; logs why not.
local function wanted(config)
    local setting = config.intro
    if setting == false then
        Debug.Log("[updater] intro off")
        return false
    end
    if setting ~= nil and setting ~= true then
        Debug.LogWarning("[updater] \"intro\" is neither true nor false: " .. tostring(setting))
        setting = nil
    end
    if setting == nil and not hasWindow() then
        Debug.Log("[updater] intro skipped: no window")
        return false
    end
    return true
end

--- Starts the intro under <root> as <config> allows; the returned intro is done at once when it does not play.
function intro.start(root, config)
    local self = setmetatable({ done = false, waiting = {} }, intro)
    if not wanted(config) then
        self.done = true
        return self
    end

    -- The player centres its picture on the box's pivot, so the box is pivoted on its middle.
    local box, rect = rectChild(root, "UpdaterIntro", Vector2(0.5, 1), Vector2(0.5, 0.5), Vector2(480, 360), Vector2(0, -210))
    box:AddComponent(typeof(Image)).color = Color(0, 0, 0, 0.6)
    local hintGo = rectChild(root, "UpdaterIntroSkip", Vector2(0.5, 1), Vector2(0.5, 1), Vector2(480, 24), Vector2(0, -394))
    local hint = hintGo:AddComponent(typeof(Text))
    hint.text = "click to skip"
    hint.fontSize = 16
    hint.color = Color(0.75, 0.85, 0.95, 1)
    hint.alignment = TextAnchor.MiddleCenter
    self.box = box
    self.hint = hintGo

    local layer = VideoPlayerLayer.CreatePlayer(rect, false)
    self.layer = layer
    layer:AddPreparedEvent(function(width, height)
        Debug.Log("[updater] intro " .. width .. "x" .. height)
        self.prepared = true
        layer:OnSizeChanged()
    end)
    layer:AddStoppedEvent(function()
        local inner = layer.mediaPlayer ~= nil and layer.mediaPlayer.player or nil
        local problem = inner ~= nil and inner.LastError or nil
        if problem ~= nil then
            self:finish("could not play: " .. tostring(problem), true)
        else
            self:finish("ended")
        end
    end)
    layer:SetVolume(0.3)

    local path = ResourceLoaderConfig.StreamingSrcPath .. ClipPath
    Debug.Log("[updater] intro " .. path)
    local started = os.time()
    EnvHelper.MainBehaviour:StartCoroutine(function()
        while not self.done do
            if skipPressed() then
                self:finish("skipped")
            else
                local inner = layer.mediaPlayer ~= nil and layer.mediaPlayer.player or nil
                local length = self.prepared and inner ~= nil and inner.Length / 1000 or 0
                local limit = self.prepared and length + OverrunLimit or OpenLimit
                if os.time() - started > limit then
                    self:finish("gave up after " .. (os.time() - started) .. " s", true)
                end
            end
            coroutine.yield(nil)
        end
    end)
    layer:Play(path)
    return self
end

--- Ends the intro (once): takes it off the screen, stops its decoders and runs what waited for it.
function intro:finish(how, problem)
    if self.done then return end
    self.done = true
    if problem then
        Debug.LogWarning("[updater] intro " .. how)
    else
        Debug.Log("[updater] intro " .. how)
    end
    if self.box ~= nil then
        -- Destroying the player closes its decoders without raising its events again.
        Object.Destroy(self.box)
        Object.Destroy(self.hint)
        self.box = nil
        self.hint = nil
    end
    local waiting = self.waiting
    self.waiting = {}
    for _, callback in ipairs(waiting) do callback() end
end

--- Calls <callback> once the intro is over: at once when it already is.
function intro:whenDone(callback)
    if self.done then
        callback()
    else
        table.insert(self.waiting, callback)
    end
end

return intro
